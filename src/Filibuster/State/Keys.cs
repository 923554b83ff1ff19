/*
 * Fixes the strings that screens, campaign state and command-line presets share, so a value
 * written under a name in one place is found under that name in another. Campaign, CampaignRecords
 * and FightRequest read and write the store through Keys and compare what they read with Values,
 * while KeyPresets asks KindOf which type a named key takes. The text of a key is its identity in
 * existing saves: changing it makes the old value read as absent. The names are compile-time
 * constants, which lets code such as Campaign.IsOverlay use them in patterns.
 */
namespace Filibuster.State;

/// <summary>The saved keys through which screens hand choices and progress to each other, written exactly as stored.</summary>
public static class Keys
{
    // Settings
    public const string SoundOFFON = "SoundOFFON";
    public const string VibrateOFFON = "VibrateOFFON";
    public const string lang = "lang";

    // Mode and choices passed between screens
    public const string ArcadeOrNormal = "ArcadeOrNormal";
    public const string Party = "Party";
    public const string FighterChoose = "FighterChoose";
    /// <summary>
    /// The one-p spelling is part of the stored name, here and in ArcadeOponent; correcting it
    /// would lose the saved choice.
    /// </summary>
    public const string FighterOponent = "FighterOponent";
    public const string Background = "Background";
    /// <summary>
    /// Kept apart from FighterChoose so that a one-vs-one choice does not overwrite the campaign's
    /// fighter; the mode decides which of the two FightRequest.Read uses.
    /// </summary>
    public const string ArcadeFighterChoose = "ArcadeFighterChoose";
    public const string ArcadeOponent = "ArcadeOponent";
    /// <summary>
    /// Holds the name of another key, not a number: with "FightThree" saved here,
    /// Campaign.SaveFightTime writes the seconds under FightThree.
    /// </summary>
    public const string FightNumber = "FightNumber";

    // Campaign progress
    public const string ArcadeChosen = "ArcadeChosen";
    public const string FightOne = "FightOne";
    public const string FightTwo = "FightTwo";
    public const string FightThree = "FightThree";
    public const string FightFour = "FightFour";
    public const string FightFive = "FightFive";
    public const string FightSix = "FightSix";
    public const string FightSeven = "FightSeven";
    /// <summary>
    /// Besides being the record, a present and non-zero value opens the one-vs-one mode, so writing
    /// 0 here closes it again.
    /// </summary>
    public const string bestscore = "bestscore";
    public const string campaigncomplete = "campaigncomplete";
    public const string FirstCampaignScreen = "FirstCampaignScreen";
    /// <summary>
    /// Campaign.IsOverlay accepts just this key and the next two; a further overlay needs adding
    /// there and in Campaign.Reset.
    /// </summary>
    public const string FirstScreen = "FirstScreen";
    public const string SecondScreen = "SecondScreen";
    public const string ThirdScreen = "ThirdScreen";
    public const string tutorial = "tutorial";

    // The desktop's own settings, beside the game's (see SettingsView)
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string WindowMode = "WindowMode";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string OnScreenControls = "OnScreenControls";
    public const string ShakeFlash = "ShakeFlash";
    public const string MuteUnfocused = "MuteUnfocused";

    // The ladder's own records and requests (see CampaignRecords)
    public const string BestFightOne = "BestFightOne";
    /// <summary>
    /// The position in CampaignRecords.BestFights, not the name, pairs each record with its fight:
    /// index 1 here belongs to FightTwo.
    /// </summary>
    public const string BestFightTwo = "BestFightTwo";
    public const string BestFightThree = "BestFightThree";
    public const string BestFightFour = "BestFightFour";
    public const string BestFightFive = "BestFightFive";
    public const string BestFightSix = "BestFightSix";
    public const string BestFightSeven = "BestFightSeven";
    public const string ChooseParty = "ChooseParty";

    // Two players at one desktop (see Versus)
    public const string Versus = "Versus";
    public const string VersusFighter1 = "VersusFighter1";
    public const string VersusFighter2 = "VersusFighter2";

    /// <summary>The seven campaign fights in ladder order; each is also the key of that fight's time.</summary>
    public static readonly string[] Fights = { FightOne, FightTwo, FightThree, FightFour, FightFive, FightSix, FightSeven };

    /// <summary>
    /// Each key constant above needs a row here, or KindOf returns null and KeyPresets refuses the
    /// key as unknown. The kind must match the store call used for the key, since a preset is
    /// parsed and written by it: "FightOne=42.5" goes through SetFloat, while "FighterChoose=2.5"
    /// is rejected. Matching is ordinal, so "fightone" is not found. A key listed twice would not
    /// throw; the later row would win.
    /// </summary>
    static readonly Dictionary<string, KeyKind> kinds = new(StringComparer.Ordinal)
    {
        [SoundOFFON] = KeyKind.String,
        [VibrateOFFON] = KeyKind.String,
        [lang] = KeyKind.Int,
        [ArcadeOrNormal] = KeyKind.String,
        [Party] = KeyKind.String,
        [FighterChoose] = KeyKind.Int,
        [FighterOponent] = KeyKind.Int,
        [Background] = KeyKind.Int,
        [ArcadeFighterChoose] = KeyKind.Int,
        [ArcadeOponent] = KeyKind.Int,
        [FightNumber] = KeyKind.String,
        [ArcadeChosen] = KeyKind.Int,
        [FightOne] = KeyKind.Float,
        [FightTwo] = KeyKind.Float,
        [FightThree] = KeyKind.Float,
        [FightFour] = KeyKind.Float,
        [FightFive] = KeyKind.Float,
        [FightSix] = KeyKind.Float,
        [FightSeven] = KeyKind.Float,
        [bestscore] = KeyKind.Float,
        [campaigncomplete] = KeyKind.Int,
        [FirstCampaignScreen] = KeyKind.Int,
        [FirstScreen] = KeyKind.Int,
        [SecondScreen] = KeyKind.Int,
        [ThirdScreen] = KeyKind.Int,
        [tutorial] = KeyKind.Int,
        [MusicVolume] = KeyKind.Float,
        [EffectsVolume] = KeyKind.Float,
        [WindowMode] = KeyKind.String,
        [WindowWidth] = KeyKind.Int,
        [WindowHeight] = KeyKind.Int,
        [OnScreenControls] = KeyKind.String,
        [ShakeFlash] = KeyKind.String,
        [BestFightOne] = KeyKind.Float,
        [BestFightTwo] = KeyKind.Float,
        [BestFightThree] = KeyKind.Float,
        [BestFightFour] = KeyKind.Float,
        [BestFightFive] = KeyKind.Float,
        [BestFightSix] = KeyKind.Float,
        [BestFightSeven] = KeyKind.Float,
        [ChooseParty] = KeyKind.Int,
        [MuteUnfocused] = KeyKind.String,
        [Versus] = KeyKind.Int,
        [VersusFighter1] = KeyKind.Int,
        [VersusFighter2] = KeyKind.Int,
    };

    /// <summary>Every saved key of the game with the one kind of value it holds.</summary>
    public static IReadOnlyDictionary<string, KeyKind> Kinds => kinds;

    /// <summary>The kind of a saved key, or null for a name the game does not use.</summary>
    public static KeyKind? KindOf(string key) => kinds.TryGetValue(key, out var k) ? k : null;
}

/// <summary>The kind of value a saved key holds.</summary>
public enum KeyKind { Int, Float, String }

/// <summary>The fixed strings the screens compare saved values against.</summary>
public static class Values
{
    public const string ON = "ON";
    public const string OFF = "OFF";
    public const string Arcade = "Arcade";
    public const string Normal = "Normal";
    /// <summary>
    /// Selects the first seven arenas, and other text the second seven: FightThree has index 2, so
    /// it is fought in arena 2 for this party and in 7 + 2 = 9 otherwise.
    /// </summary>
    public const string Democratic = "Democratic";
    public const string Republican = "Republican";
    /// <summary>
    /// Stands in for a fight key once all seven are won, but is not in Keys.Fights, so its index is
    /// -1: SaveFightTime refuses it and CampaignArena gives 0.
    /// </summary>
    public const string Complete = "Complete";
    public const string Player = "Player";
    public const string Ai = "Ai";
    /// <summary>
    /// Differs from Ai only in case, as winnerPlayer does from Player; string equality is
    /// case-sensitive, so the pairs cannot be interchanged.
    /// </summary>
    public const string winnerAi = "ai";
    public const string winnerPlayer = "player";
    /// <summary>
    /// FightRunner.Play also reports this when the time limit passes before the fight completes.
    /// </summary>
    public const string winnerNone = "none";
}

/// <summary>Scene names.</summary>
public static class SceneNames
{
    public const string IntroScene = "IntroScene";
    public const string FirstScene = "FirstScene";
    public const string Settings = "Settings";
    public const string AboutUs = "AboutUs";
    public const string ChooseACharacter = "ChooseACharacter";
    public const string ChooseOponent = "ChooseOponent";
    public const string ChooseBackground = "ChooseBackground";
    public const string ChooseCampaignFighter = "ChooseCampaignFighter";
    public const string ArcadeScene = "ArcadeScene";
    public const string GameScene = "GameScene";
}

/// <summary>Physics tags and the named scene objects code looks up.</summary>
public static class Tags
{
    /// <summary>
    /// Lower case is part of the value, unlike the tags below.
    /// </summary>
    public const string ground = "ground";
    public const string Weapon = "Weapon";
    public const string Fist = "Fist";
    public const string Leg = "Leg";
    public const string RightCollider = "RightCollider";
    public const string LeftCollider = "LeftCollider";
}
