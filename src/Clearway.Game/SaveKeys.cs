namespace Clearway.Game;

/// <summary>The keys of the saved progress, each text in one place: a changed text loses a player's progress.</summary>
public static class SaveKeys
{
    /// <summary>Set to 7 once the first-start defaults are written.</summary>
    public const string Tutorial = "tut";

    /// <summary>1 while sound is on.</summary>
    public const string SoundOn = "sound_on";

    /// <summary>1 while vibration is on.</summary>
    public const string VibrationOn = "vibration_on";

    /// <summary>The player's diamonds.</summary>
    public const string Diamonds = "diamonds";

    /// <summary>Index of the level being played.</summary>
    public const string CurrentLevel = "currentLevel";

    /// <summary>How far the gem-rush bar is filled.</summary>
    public const string CurrentDiamondFill = "currentDiamondFill";

    /// <summary>The unlocked skins, each id followed by a comma.</summary>
    public const string SkinsUnlocked = "skins_unlocked";

    /// <summary>The skin worn.</summary>
    public const string CurrentSkin = "current_skin";

    /// <summary>Index of the colour theme.</summary>
    public const string EnvironmentColorIndex = "environmentColorIndex";

    /// <summary>The sequence played while the level number is past the ordered levels.</summary>
    public const string DummyCurrentLevel = "dummyCurrentLevel";

    /// <summary>The COPPA answer: 1 agreed, 0 declined, absent not asked yet. Also the question's name in messages.</summary>
    public const string Coppa = "COPPA";

    /// <summary>The GDPR answer: 1 agreed, 0 declined, absent not asked yet. Also the question's name in messages.</summary>
    public const string Gdpr = "GDPR";

    /// <summary>The CCPA answer: 1 agreed, 0 declined, absent not asked yet. Also the question's name in messages.</summary>
    public const string Ccpa = "CCPA";
}
