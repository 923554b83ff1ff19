using System.Numerics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Interface;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using Filibuster.Platform.UI;
using Filibuster.Scenes;
using Filibuster.Scenes.Kit;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// The main menu's idle clock: after <see cref="IdleSeconds"/> with no key, button, click, pointer move or stick lean,
/// a demonstration fight starts. Any use of any device starts the count again.
/// </summary>
public sealed class AttractIdle : Behaviour
{
    public const float IdleSeconds = 30f;

    float idle;

    /// <summary>Seconds the menu has gone without input.</summary>
    public float Idle => idle;

    protected override void Update()
    {
        if (Engine.Require().Input.UsedThisFrame) { idle = 0f; return; }
        idle += Time.deltaTime;
        if (idle < IdleSeconds || SceneManager.isLoading) return;
        idle = 0f;
        AttractMode.Begin();
    }
}

/// <summary>
/// The demonstration fight: the computer against the fight bot, random fighters and arena, on a scratch store and
/// an offline game service, so nothing it does reaches the player's save, boards or medals. The sound follows the
/// player's switch. Any key, click, pointer move, pad button or stick lean goes back to the menu at once, as does the
/// end of the fight a few seconds after its result shows. It lives across the load into the fight and goes with the
/// fight scene.
/// </summary>
public sealed class AttractMode : Behaviour
{
    /// <summary>How long the end of the demonstration stays up before the menu comes back.</summary>
    public const float EndHold = 4f;

    /// <summary>The demonstration running now, if any.</summary>
    public static AttractMode? Running => Engine.Current?.Get<AttractState>().running is { } m && IsAlive(m) ? m : null;

    /// <summary>The store the demonstration's fight runs on (never the saved one).</summary>
    public MemoryKeyValueStore Scratch { get; } = new();

    public int Fighter { get; private set; }
    public int Opponent { get; private set; }
    public int Arena { get; private set; }

    FightBot? bot;
    bool inFight, leaving;
    float endedFor;
    int framesInFight;

    /// <summary>Starts a demonstration fight from wherever the game is (the menu's idle clock calls it).</summary>
    public static AttractMode? Begin()
    {
        var engine = Engine.Require();
        if (Running is { } already) return already;
        var go = new GameObject("AttractMode");
        DontDestroyOnLoad(go);
        var mode = go.AddComponent<AttractMode>();
        var dice = engine.Random;
        // The campaign's final boss is not in the one-vs-one roster, so not in its demonstration either.
        mode.Fighter = PickFighter(dice, -1);
        mode.Opponent = PickFighter(dice, mode.Fighter);
        mode.Arena = dice.Next(0, ArenaContent.Count);

        FightRequest.WriteNormal(mode.Scratch, mode.Fighter, mode.Opponent, mode.Arena);
        CopySettings(Settings.Of(engine.Store), Settings.Of(mode.Scratch));
        Campaign.MarkTutorialDone(mode.Scratch);

        if (!engine.LoadSceneOnStandIns(GameScene.Name, mode.Scratch, new OfflineGameService(engine.MainThread)))
        {
            Destroy(go);
            return null;
        }
        engine.Get<AttractState>().running = mode;
        engine.Log.Info($"demonstration: {Roster.Get(mode.Fighter).identifier} against {Roster.Get(mode.Opponent).identifier} in {ArenaContent.Name(mode.Arena)}");
        return mode;
    }

    /// <summary>
    /// The player's sound switch and volumes, and their choice of shake and flash, hold in the demonstration too; nobody
    /// holds the pad, so it does not rumble.
    /// </summary>
    static void CopySettings(SettingsView saved, SettingsView demo)
    {
        demo.SetSound(saved.SoundOn);
        demo.SetMusicVolume(saved.MusicVolume);
        demo.SetEffectsVolume(saved.EffectsVolume);
        demo.SetShakeFlash(saved.ShakeFlash);
        demo.SetOnScreenControls(saved.OnScreenControls);
        demo.SetVibration(false);
    }

    static int PickFighter(IRandomSource dice, int not)
    {
        while (true)
        {
            var i = dice.Next(0, Roster.Count);
            if (i != Roster.CampaignOnlyIndex && i != not) return i;
        }
    }

    protected override void Update()
    {
        var engine = Engine.Require();
        if (leaving) return;
        if (!inFight)
        {
            if (SceneManager.isLoading) return;
            if (SceneManager.ActiveSceneName != GameScene.Name || !engine.OnStandIns) { Stop(); return; }
            inFight = true;
            bot = FightRunner.AddBot((ulong)engine.Random.Next(1, int.MaxValue));
            Banner();
            return;
        }
        // Some other load took the fight away: the engine already went back to its own store.
        if (!engine.OnStandIns || SceneManager.ActiveSceneName != GameScene.Name) { Stop(); return; }
        framesInFight++;
        if (engine.Input.UsedThisFrame) { Leave(); return; }
        if (FightRunner.Manager is { completefight: true })
        {
            endedFor += Time.deltaTime;
            if (endedFor >= EndHold) Leave();
        }
    }

    /// <summary>Frames the demonstration's fight has run.</summary>
    public int FramesInFight => framesInFight;
    public FightBot? Bot => bot;

    /// <summary>Back to the menu; the load brings back the saved store and the game service before the menu is built.</summary>
    public void Leave()
    {
        if (leaving) return;
        leaving = true;
        SceneManager.LoadScene(FirstScene.Name);
        Stop();
    }

    void Stop()
    {
        var state = Engine.Require().Get<AttractState>();
        if (state.running == this) state.running = null;
        Destroy(gameObject);
    }

    /// <summary>A band over the fight saying what it is and how to get out of it, in the look of the device in hand.</summary>
    static void Banner()
    {
        var canvas = UIFactory.Canvas("AttractCanvas", 60);
        var plate = UiKit.Picture(canvas.transform, "AttractBanner", UiSkin.HintPlate(980, 92), UiKit.Top, new Vector2(0, -300), new Vector2(980, 92));
        var title = UiKit.Label(plate.transform, "AttractTitle", "DEMONSTRATION", 44, UiKit.Left, new Vector2(270, 0), new Vector2(480, 80), UiSkin.Gold, bold: true);
        title.outlineColor = UiSkin.Ink;
        canvas.gameObject.AddComponent<AttractPrompt>().label =
            UiKit.Label(plate.transform, "AttractPrompt", "", 36, UiKit.Left, new Vector2(730, 0), new Vector2(440, 80), UiSkin.Paper, bold: true);
    }
}

/// <summary>"PRESS ANY KEY" or "PRESS ANY BUTTON", by the device the player last used.</summary>
public sealed class AttractPrompt : Behaviour
{
    public const string Keys = "PRESS ANY KEY", Pad = "PRESS ANY BUTTON";
    public Text? label;
    string? shown;

    protected override void Update()
    {
        if (label == null) return;
        var text = Prompts.Current == PromptLook.Gamepad ? Pad : Keys;
        if (ReferenceEquals(shown, text)) return;
        shown = text;
        label.text = text;
    }
}

/// <summary>The engine's demonstration, if one runs.</summary>
public sealed class AttractState
{
    public AttractMode? running;
}
