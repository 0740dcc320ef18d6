namespace Kalvost.Game.Content.Texts;

public static partial class GameTexts
{
    /// <summary>Every text the tables translate, as the game writes it.</summary>
    public static IReadOnlyList<string> English { get; } = new[]
    {
        // main menu
        "Blades of the Empire", "Play", "Arena", "Store", "Coins", "Online", "Settings", "Exit", "CASH",
        "Sound: on", "Sound: off", "Choose a level", "Level {0}", "Level {0}: {1}", "LOCKED", "COMING SOON", "Coming soon", "The story is complete",
        "Start", "Back", "Graphics", "Low", "Medium", "High", "Lowest", "Bloom", "Anti-aliasing", "Vignette", "Occlusion",
        "Reflections", "Motion blur", "Choose your graphics", "Loading...", "Language", "More games", "Community",
        "Quality", "Very low", "Effects", "Frame rate",
        // level names
        "The Border Fort", "The Forest Road", "The Throne Hall", "The Old Quarter", "The Flooded Crypt", "The Burning Village",
        "The Gunmen's Camp", "The Dragon's Pass", "The Mountain Gate", "The Emperor's Court", "The Gladiator Arena", "THE MOUNTAIN GATE",
        // store
        "ARMOURY", "Buy with cash", "Buy with gold", "COINS", "Cash", "Gold", "GOLD", "Cash buys weapons.\nLevels pay cash when cleared.",
        "Gold buys weapons too;\nit is kept apart from cash.", "Fight", "Watch a video: +1000 cash", "NOT ENOUGH CASH", "NOT ENOUGH GOLD",
        "Not enough cash.\nWatch a video for 1000 cash?", "Taken into the level", "Weapons", "Deselect", "Damage", "Fire rate", "Clip size",
        "Handling", "Sword", "Axe", "Mace", "Katana", "Twin Daggers", "The soldier's blade. Always yours.", "Heavy bite, slow swing. Splits shields.",
        "Crushes armour; a troll feels it.", "Quick and keen, for the patient duellist.", "Two blades, a flurry of cuts.", "HOME", "MERCHANT",
        "E  Trade with the merchant", "Leave",
        // arena
        "{0}. {1}  ({2} foes)", "Three Swords", "The Troll's Pit", "Gunmen at the Gate",
        // online
        "ONLINE TEAM MATCH", "Host a game", "Join a game", "Not connected", "Start the match",
        // HUD
        "HP", "Kills", "time {0}", "1  ∞ Ammo", "2  ∞ Health", "3  Fire", "4  Poison", "5  Dragon", "6  Shock", "B  Rage", "Q  Combo", "H  Force",
        "U  Upgrade", "Y  Look", "O  Open", "E  Pick up", "K  Skip", "Rage", "Fire", "Poison", "Dragon", "Attack", "Block", "Jump", "Roll",
        "Interact", "Use", "Drop", "Close", "INVENTORY", "PICKED UP", "Watch", "OK", "RESUME", "RETRY", "STOP",
        // panels
        "PAUSED", "Resume", "Restart", "Main menu", "Controls", "YOU DIED", "Retry", "LEVEL CLEAR", "Next", "Replay", "Reward: {0} cash",
        "No video available right now", "No charges left. Watch a video for one?",
        "Move  W A S D\nLook  mouse\nAttack  left click    Strong attack  F\nBlock / aim  right click    Lock on  T\nSprint  Shift    Jump  X    Roll  Alt\nInteract  E    Inventory  Tab    Switch weapon  V\nOpen door  O    Power-ups  1  2    Pause  Esc\nLook at enemy  Y    Rage  B    Combo  Q    Force  H\nFire  3    Poison  4    Dragon  5    Upgrade  U\nSkip cutscene  K    Pad: left shoulder + a button",
        // notices and objectives
        "Checkpoint reached", "Level complete",
        "Defeat the fort's guards, then clear the east yard", "Clear the east yard", "The fort is yours: reach the gate",
        "Cut through the patrols, then clear the western clearing", "Clear the western clearing", "The road is clear: go on to the exit",
        "Bring down the troll and the guards of the east chamber", "Clear the guard chamber", "The hall is silent: reach the dais",
        "Drive the raiders from the burning village, then clear the west barns", "Clear the west barns", "The village is saved: reach the well road",
        "Break the pass's guard, then clear the eastern ledge", "Clear the eastern ledge", "The pass is open: climb to the summit",
        "Find the iron key in the cooper's house, west of the street", "Open the iron gate at the end of the street",
        "Search the warehouse west of the square for the brass key", "Unlock the brass door north of the square", "Clear the chapel court",
        "The quarter is quiet: reach the chapel steps",
        "Climb the pass road to the mountain gate", "Clear the ruins behind the gate", "The gate is open: go through to the pass",
        "Break the court guard, then clear the east gallery", "Clear the east gallery", "The court is yours",
        "DOWNLOADING THE MOUNTAIN GATE", "DOWNLOAD FAILED", "The level could not be downloaded. Check the connection and try again.",
        "YOU ARE ALREADY USING INFINITE BULLETS", "YOU ARE ALREADY USING INFINITE HEALTH",
        "EMPTY SLOT", "YOU MUST SELECT AN ITEM", "EMPTY SLOT lol 3", "THERE AREN'T FREE SLOTS",
        "INVENTORY IS FULL", " INVENTORY IS <color=yellow> FULL</color>", "YOU GOT<color=yellow> FIRST AID KIT</color>",
        "YOU GOT<color=yellow> WATER</color>", "YOU GOT<color=yellow> CANNED FOOD</color>", "YOU GOT<color=yellow> APPLE</color>",
        "YOU GOT<color=green> KEY</color>", "YOU GOT<color=red> COLT AMMO</color>", "YOU GOT<color=red> GLOCK AMMO</color>",
        "YOU GOT<color=red> COLT 357 AMMO</color>", "YOU GOT<color=red> G36K AMMO</color>", "YOU GOT<color=red> HANDGUN</color>",
        "YOU GOT<color=red> Rifle</color>",
    };
}
