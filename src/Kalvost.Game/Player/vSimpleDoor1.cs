using System.Numerics;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Events;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Player;

/// <summary>
/// A hinged door: the player opens it with the HUD's open button, enemies push it open, it swings
/// away from whoever opens it and closes a moment after they leave. A locked door takes its key
/// from the inventory and says so in the current language; while locked or open it cuts the
/// navigation mesh.
/// </summary>
public partial class vSimpleDoor1 : Behaviour
{
    public Transform? pivot;
    public GameObject? OpenButton;
    public bool Inverse;
    public bool autoOpen = true;
    public bool autoClose = true;
    public float angleOfOpen = 90f;
    public float angleToInvert = 30f;
    public float speedOpen = 2f;
    public float speedClose = 2f;
    public float timeToClose = 1f;
    public List<string> tagsToOpen = new() { "Player" };
    public bool isOpen;
    public bool isInTransition;
    public Vector3 currentAngle;
    public float forwardDotVelocity;
    public bool invertAngle;
    public NavObstacle? navMeshObstacle;
    public bool IsDoorLocked;
    public bool locked;
    public Text? doorlockedText;
    public string DoorCloseMsg = "";
    public IDoorKeySlots? Inventoryslots;
    public string UnlockObjectName = "";
    public string UnlockObjectName_Ch = "";
    public string UnlockObjectName_Jp = "";
    public string UnlockObjectName_Fr = "";
    public string UnlockObjectName_German = "";
    public string UnlockObjectName_It = "";
    public string UnlockObjectName_Portugese = "";
    public string doorUnlockString = "";
    public AudioClip? openDoorClip;
    public AudioClip? closeDoorClip;
    public AudioClip? LockedDoorClip;
    public AudioClip? UnlockingDoorClip;
    public AudioSource? Aud;
    public bool isNameFound;
    public gamecontroller? gameController;
    public SceneEvent onOpen = new();
    public SceneEvent onClose = new();
    public SceneEvent closedDoorMsg = new();

    /// <summary>The current language's name; unset, it is the localization's. Lets a test pick any name.</summary>
    public Func<string>? CurrentLanguage;

    protected override void Start()
    {
        Aud = GetComponent<AudioSource>();
        gameController = World.FindObjectOfType<gamecontroller>();
        if (pivot is null)
        {
            Enabled = false;
            return;
        }
        navMeshObstacle = GetComponentInChildren<NavObstacle>(includeInactive: true);
        if (navMeshObstacle is not null)
        {
            navMeshObstacle.Enabled = false;
            navMeshObstacle.Carve = true;
        }
        locked = IsDoorLocked;
        var e = pivot.LocalEulerAngles;
        currentAngle = new Vector3(e.X, Signed(e.Y), e.Z);
    }

    protected override void Update() => UpdateObstacle();

    public void SetAutoOpen(bool value) => autoOpen = value;

    public void SetAutoClose(bool value) => autoClose = value;

    /// <summary>Unlocks without opening: the door stays shut, and cuts the mesh, until its button is pressed.</summary>
    public void UnlockDoor() => IsDoorLocked = false;

    public void Open()
    {
        if (!isOpen) StartOpening();
    }

    public void Close()
    {
        if (isOpen) StartClosing();
    }

    /// <summary>The player pressed the door's button (through the level controller).</summary>
    public virtual void OpenOnButton()
    {
        if (pivot is null) return;
        if (!IsDoorLocked)
        {
            locked = false;
            ChooseDirectionForPlayer();
            if (!isOpen)
            {
                PlayOnce(openDoorClip);
                StartOpening();
            }
            return;
        }
        if (string.IsNullOrEmpty(UnlockObjectName))
        {
            PlayOnce(LockedDoorClip);
            Show(DoorCloseMsg.Length > 0 ? DoorCloseMsg : DoorTexts.NoKeyLocked);
            return;
        }
        if (TakeKey())
        {
            IsDoorLocked = false;
            PlayOnce(UnlockingDoorClip);
            OpenOnButton();
            Show(doorUnlockString.Length > 0 ? doorUnlockString : UsedKeyMessage(LanguageName()));
            return;
        }
        PlayOnce(LockedDoorClip);
        Show(DoorCloseMsg.Length > 0 ? DoorCloseMsg : DoorTexts.Locked(LanguageName()));
        closedDoorMsg.Invoke();
    }

    /// <summary>An enemy pushes the door: opens it away from the enemy unless it is locked.</summary>
    public void OpenDoorZombie()
    {
        if (pivot is null || IsDoorLocked) return;
        ChooseDirectionForEnemy();
        if (isOpen) return;
        if (Aud is null || !Aud.IsPlaying) PlayOnce(openDoorClip);
        StartOpening();
    }

    /// <summary>Uses the first slot holding this door's key; false when none does.</summary>
    private bool TakeKey()
    {
        if (Inventoryslots is null || !Inventoryslots.UseFirstKey(UnlockObjectName)) return false;
        isNameFound = true;
        return true;
    }

    /// <summary>"You have used &lt;color=yellow&gt; KEY&lt;/color&gt;" in the language; null outside the table.</summary>
    public string? UsedKeyMessage(string language)
        => DoorTexts.UsedKeyPrefix(language) is { } prefix ? prefix + KeyName(language) + DoorTexts.UsedKeySuffix : null;

    private string KeyName(string language) => language switch
    {
        "Chinese" => UnlockObjectName_Ch,
        "Japanese" => UnlockObjectName_Jp,
        "French" => UnlockObjectName_Fr,
        "German" => UnlockObjectName_German,
        "Italian" => UnlockObjectName_It,
        "Portuguese" => UnlockObjectName_Portugese,
        _ => UnlockObjectName,
    };

    private string LanguageName() => CurrentLanguage?.Invoke() ?? World.GetOrAddSystem<TextLocalization>().CurrentLanguageName;

    private void Show(string? message)
    {
        if (message is not null && doorlockedText is not null) doorlockedText.Content = message;
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null && Aud is { IsDestroyed: false }) Aud.PlayOneShot(clip);
    }

    /// <summary>A locked door and an open leaf cut the mesh; a closed unlocked door does not.</summary>
    private void UpdateObstacle()
    {
        if (navMeshObstacle is { IsDestroyed: false } o) o.Enabled = locked || isOpen;
    }

    private static float Signed(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees <= -180f ? degrees + 360f : degrees;
    }
}
