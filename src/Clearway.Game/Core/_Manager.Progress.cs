using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Engine.UI;

namespace Clearway.Game.Core;

/// <summary>
/// The game manager of the game scene. Every level runs in a fresh load of the scene, so the manager rebuilds
/// its run-time state from the persisted store when it begins; each feature keeps its fields in its own file.
/// </summary>
public sealed partial class _Manager : Component
{
    /// <summary>Diamond balance; overwritten from the store at start.</summary>
    public int diamonds;

    /// <summary>Level caption of the start page.</summary>
    public UiText levelIndicator1 = null!;

    /// <summary>Level caption of the play page.</summary>
    public UiText levelIndicator2 = null!;

    private int currentLevel;
    private int currentLevelIndex;
    private int currentDiamondFill;
    private bool isDiamondLevel;

    /// <summary>Shown on the first run only.</summary>
    public GameObject tutorialObject = null!;

    /// <summary>Ids of the unlocked skins, each followed by ","; read from the store at start for the shop.</summary>
    internal string skins_unlocked = "";

    private string current_skin = "";

    /// <summary>Image of the sound switch button.</summary>
    public UiImage soundImage = null!;

    /// <summary>Image of the vibration switch button.</summary>
    public UiImage vibrationImage = null!;

    /// <summary>Look of the sound switch while sound is on.</summary>
    public Sprite soundOn = null!;

    /// <summary>Look of the sound switch while sound is off.</summary>
    public Sprite soundOff = null!;

    /// <summary>Look of the vibration switch while haptics are on.</summary>
    public Sprite vibrationOn = null!;

    /// <summary>Look of the vibration switch while haptics are off.</summary>
    public Sprite vibrationOff = null!;

    /// <summary>Numbered levels played in order before the game starts repeating a drawn sequence.</summary>
    private const int OrderedLevelCount = 20;

    /// <summary>First and last sequence index drawn once the ordered levels are done.</summary>
    private const int FirstRepeatedSequence = 11;

    private const int LastRepeatedSequence = 19;

    /// <inheritdoc />
    protected internal override void onCreate()
    {
        time.targetFrameRate = 60;
        Level = new GameObject("LEVEL", world);

        // A blast near a wall of blocks finds a few dozen colliders; room for far more is made with the scene.
        Gameplay.Ball.ReserveBlastBuffer(256);
    }

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        if (store.GetInt(SaveKeys.Tutorial, 0) != 7)
        {
            tutorialObject.SetActive(true);
            store.SetInt(SaveKeys.Tutorial, 7);
            store.SetInt(SaveKeys.SoundOn, 1);
            store.SetInt(SaveKeys.VibrationOn, 1);
        }

        diamonds = store.GetInt(SaveKeys.Diamonds, 0);

        // A damaged save must not stop the game from starting: a negative level plays level 1.
        currentLevel = Math.Max(0, store.GetInt(SaveKeys.CurrentLevel, 0));
        currentDiamondFill = store.GetInt(SaveKeys.CurrentDiamondFill, 0);
        skins_unlocked = store.GetString(SaveKeys.SkinsUnlocked, "1,");
        current_skin = store.GetString(SaveKeys.CurrentSkin, "1");
        environmentColorIndex = WrapThemeIndex(store.GetInt(SaveKeys.EnvironmentColorIndex, 0));

        diamondIndicatorText.text = diamonds.ToString();
        scoreIndicator.text = score.ToString();
        bonusDiamondValue = 0;
        var caption = "LEVEL " + (currentLevel + 1).ToString();
        levelIndicator1.text = caption;
        levelIndicator2.text = caption;

        if (currentDiamondFill >= 100)
        {
            isDiamondLevel = true;
            currentDiamondFill = 0;
            store.SetInt(SaveKeys.CurrentDiamondFill, 0);
        }

        currentLevelIndex = currentLevel;
        if (currentLevel >= OrderedLevelCount)
        {
            var chosen = store.GetInt(SaveKeys.DummyCurrentLevel, 0);
            if (chosen is >= FirstRepeatedSequence and <= LastRepeatedSequence)
            {
                currentLevelIndex = chosen;
            }
            else
            {
                // Nothing chosen yet (0), or a stored choice outside the repeated range: draw a fresh one.
                setRandomLevelWithout(-1);
            }
        }

        if (isDiamondLevel)
        {
            levelIndicator1.text = "GEM RUSH";
            buildDiamondLevel();
            setEnvironmentColor(diamondRushEnvironment);
        }
        else
        {
            buildLevel(levelSequences[currentLevelIndex]);
            setEnvironmentColor(environmentColorIndex);
        }

        applySkin(current_skin);
        refreshExclamations();

        applySound(store.GetInt(SaveKeys.SoundOn, 0) == 1);
        applyVibration(store.GetInt(SaveKeys.VibrationOn, 0) == 1);
    }

    /// <summary>Draws the sequence for a level from 21 on: an index from 11 to 19 other than <paramref name="l"/>.</summary>
    public void setRandomLevelWithout(int l)
    {
        int index;
        do
        {
            index = random.RangeInclusive(FirstRepeatedSequence, LastRepeatedSequence);
        }
        while (index == l);

        store.SetInt(SaveKeys.DummyCurrentLevel, index);
        currentLevelIndex = index;
    }

    /// <summary>The sound switch button: toggles sound and saves the choice.</summary>
    public void soundButtonClicked()
    {
        var on = store.GetInt(SaveKeys.SoundOn, 0) != 1;
        store.SetInt(SaveKeys.SoundOn, on ? 1 : 0);
        store.Checkpoint();
        applySound(on);
    }

    /// <summary>The vibration switch button: toggles haptics and saves the choice.</summary>
    public void vibrationButtonClicked()
    {
        var on = store.GetInt(SaveKeys.VibrationOn, 0) != 1;
        store.SetInt(SaveKeys.VibrationOn, on ? 1 : 0);
        store.Checkpoint();
        applyVibration(on);
    }

    private void applySound(bool on)
    {
        soundImage.sprite = on ? soundOn : soundOff;
        world.audioListenerVolume = on ? 1f : 0f;
    }

    private void applyVibration(bool on)
    {
        vibrationImage.sprite = on ? vibrationOn : vibrationOff;
        var haptics = world.GetService<IHaptics>();
        if (haptics is not null)
        {
            haptics.Enabled = on;
        }
    }

    /// <summary>A saved theme index beyond the theme list (themes removed since the save) wraps around it.</summary>
    private int WrapThemeIndex(int stored)
    {
        var count = environmentColors.Count;
        if (count == 0)
        {
            return 0;
        }

        var index = stored % count;
        return index < 0 ? index + count : index;
    }
}
