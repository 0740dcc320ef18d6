/*
 * Checks what a locked door does when its button is pressed: which message it shows in which
 * language, whether it uses up a key, and when its navigation obstacle is on. The tests set the
 * language and key names on a DoorFixture, fill the fake slots and call OpenOnButton. Message,
 * lock state and slots are settled within that call, so they are asserted before any stepping;
 * only the swing needs frames.
 */
namespace Kalvost.Game.Tests.Player;

public class DoorLockTests
{
    /// <summary>
    /// Language, message after using a key, message when refused. The key name inside the second
    /// text is the one LockedWithKeyName sets for that language, so the two must be changed
    /// together.
    /// </summary>
    public static TheoryData<string, string, string> Languages => new()
    {
        { "English", "You have used <color=yellow> Gate Key</color>", "Door is locked" },
        { "Chinese", "你用 <color=yellow> 大门钥匙</color>", "门关闭了" },
        { "Japanese", "あなたが使う <color=yellow> 門の鍵</color>", "ドアが閉まっている" },
        { "French", "vous avez utilisé <color=yellow> clé</color>", "La porte est fermée" },
        { "German", "Sie haben verwendet <color=yellow> Torschlüssel</color>", "Tür ist geschlossen" },
        { "Italian", "hai usato <color=yellow> chiave</color>", "La porta è chiusa" },
        { "Portuguese", "você usou <color=yellow> chave do portão</color>", "Porta está fechada" },
    };

    /// <summary>
    /// The translated names are for display only. The slots are searched for UnlockObjectName, so
    /// "Gate Key" opens the door in all the languages tested.
    /// </summary>
    private static DoorFixture LockedWithKeyName(string language)
    {
        var f = new DoorFixture(locked: true) { Language = language };
        var d = f.Door;
        d.UnlockObjectName = "Gate Key";
        d.UnlockObjectName_Ch = "大门钥匙";
        d.UnlockObjectName_Jp = "門の鍵";
        d.UnlockObjectName_Fr = "clé";
        d.UnlockObjectName_German = "Torschlüssel";
        d.UnlockObjectName_It = "chiave";
        d.UnlockObjectName_Portugese = "chave do portão";
        return f;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void With_the_key_the_door_uses_the_first_one_opens_and_says_so(string language, string used, string _)
    {
        var f = LockedWithKeyName(language);
        f.Slots.Names.AddRange(new[] { "Medikit", "Gate Key", "Gate Key" });
        f.Door.OpenOnButton();
        Assert.Equal(used, f.Message.Content);
        // The used slot becomes null while the second "Gate Key" stays where it was.
        Assert.Equal(new[] { "Medikit", null, "Gate Key" }, f.Slots.Names); // one key per door, not every copy
        Assert.Equal(1, f.Slots.Calls);
        Assert.True(f.Door.isNameFound);
        Assert.False(f.Door.IsDoorLocked);
        Assert.Equal(0, f.Refused);
        // 0.5 seconds is 30 frames, a little more than the 27 a full swing takes.
        f.StepSeconds(0.5f);
        Assert.True(f.Door.isOpen);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Without_the_key_the_door_stays_shut_and_says_it_is_locked(string language, string _, string locked)
    {
        var f = LockedWithKeyName(language);
        f.Slots.Names.Add("Other Key");
        f.Door.OpenOnButton();
        Assert.Equal(locked, f.Message.Content);
        // closedDoorMsg fires because a key was asked for and not found; a locked door with no key
        // name does not raise it.
        Assert.Equal(1, f.Refused);
        Assert.NotEmpty(f.Door.Aud!.Voices);
        f.StepSeconds(0.5f);
        Assert.Equal(0f, f.Angle);
        Assert.True(f.Door.IsDoorLocked);
        Assert.Equal("Other Key", f.Slots.Names[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_language_outside_the_table_plays_the_sound_and_shows_nothing(bool hasKey)
    {
        var f = LockedWithKeyName("Klingon");
        if (hasKey) f.Slots.Names.Add("Gate Key");
        // A known text beforehand shows that the message is left alone, not cleared.
        f.Message.Content = "before";
        f.Door.OpenOnButton();
        Assert.Equal("before", f.Message.Content);
        Assert.NotEmpty(f.Door.Aud!.Voices);
        Assert.Equal(hasKey ? 0 : 1, f.Refused);
        // The missing translation affects only the text: with the key the door still unlocks,
        // without it the refusal is still raised.
        Assert.Equal(!hasKey, f.Door.IsDoorLocked);
    }

    [Fact]
    public void Custom_messages_win_and_a_door_without_a_key_name_is_locked_in_every_language()
    {
        // No key name is set here, so the door never asks the slots and falls back to the English
        // text although the language is Japanese.
        var f = new DoorFixture(locked: true) { Language = "Japanese" };
        f.Door.OpenOnButton();
        Assert.Equal("Door is locked", f.Message.Content);
        Assert.Equal(0, f.Slots.Calls);
        Assert.Equal(0, f.Refused);
        f.Door.DoorCloseMsg = "Barred from inside";
        f.Door.OpenOnButton();
        Assert.Equal("Barred from inside", f.Message.Content);

        var k = LockedWithKeyName("German");
        // The custom text replaces the whole German sentence, key name included.
        k.Door.doorUnlockString = "Unlocked!";
        k.Slots.Names.Add("Gate Key");
        k.Door.OpenOnButton();
        Assert.Equal("Unlocked!", k.Message.Content);
    }

    [Fact]
    public void The_obstacle_is_on_exactly_while_the_door_is_locked_or_open()
    {
        var f = new DoorFixture(locked: true);
        Assert.True(f.Obstacle.Carve);
        Assert.True(f.Obstacle.Enabled);
        f.Door.UnlockDoor(); // from the inventory: unlocked, but shut and cutting the mesh until the button
        f.StepSeconds(1f);
        Assert.False(f.Door.IsDoorLocked);
        Assert.True(f.Obstacle.Enabled);
        Assert.Equal(0f, f.Angle);
        f.Door.OpenOnButton();
        f.Step();
        Assert.False(f.Obstacle.Enabled); // swinging, neither locked nor open
        // Checks the obstacle on each frame of the swing, since it must come back only once isOpen
        // is set.
        while (!f.Door.isOpen)
        {
            Assert.False(f.Obstacle.Enabled);
            f.Step();
        }
        Assert.True(f.Obstacle.Enabled);
        f.Door.Close();
        // Closing first waits about a second, then swings for 0.45. At 1.2 seconds the door is
        // therefore moving, and at 1.5 it is shut.
        f.StepSeconds(1.2f);
        Assert.True(f.Obstacle.Enabled); // still open while it swings shut
        f.StepSeconds(0.3f);
        Assert.False(f.Door.isOpen);
        Assert.False(f.Obstacle.Enabled);
        // The control case: a door that is neither locked nor open leaves the mesh uncut.
        var unlocked = new DoorFixture();
        unlocked.StepSeconds(1f);
        Assert.False(unlocked.Obstacle.Enabled);
    }
}
