using Filibuster.Modes;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using Filibuster.Scenes;
using Filibuster.State;

namespace Filibuster.Tests.Modes;

/// <summary>
/// The real ladder scene on a store the test fills; the scenes it leads to are empty stand-ins, so a test can see
/// which one was asked for without building a fight.
/// </summary>
sealed class LadderRig
{
    public readonly MemoryKeyValueStore store = new();
    public readonly HeadlessHost host;
    public ArcadeManager am = null!;

    public LadderRig(Action<IKeyValueStore>? keys = null, IGameServiceClient? service = null)
    {
        keys?.Invoke(store);
        host = new HeadlessHost(new HeadlessOptions { Store = store, GameService = service == null ? null : (_, _) => service });
        host.Register(ArcadeScene.Name, ArcadeScene.Build);
        host.Register(SceneNames.FirstScene, () => new GameObject("MenuStandIn"));
        host.Register(SceneNames.GameScene, () => new GameObject("FightStandIn"));
        Open();
    }

    /// <summary>Opens the ladder afresh, as coming back to it does, and runs its first frame.</summary>
    public LadderRig Open()
    {
        host.Load(ArcadeScene.Name);
        host.Step();
        am = GameObject.Find("ArcadeManager")!.GetComponent<ArcadeManager>()!;
        return this;
    }

    /// <summary>The scene that is running after the next frame (where a handler's load request led).</summary>
    public string SceneAfterFrame()
    {
        host.Step();
        return host.Engine.ActiveScene.name;
    }

    /// <summary>A campaign of the party with the player's fighter, on a quiet store and past the tutorial.</summary>
    public static Action<IKeyValueStore> Campaign(string party = Values.Democratic, int fighter = 0, string? sound = "OFF", params float[] times) => s =>
    {
        s.SetString(Keys.ArcadeOrNormal, Values.Arcade);
        s.SetString(Keys.Party, party);
        s.SetInt(Keys.ArcadeFighterChoose, fighter);
        if (sound != null) s.SetString(Keys.SoundOFFON, sound);
        for (var i = 0; i < times.Length; i++) s.SetFloat(Keys.Fights[i], times[i]);
    };

    public bool[] Markers => Enumerable.Range(0, 7).Select(i => am.buttons[i]!.transform.GetChild(1).gameObject.activeSelf).ToArray();
    public bool[] Arrows => am.arrows.Select(a => a!.activeSelf).ToArray();
    public string[] Opponents => am.buttons.Select(b => b!.image!.sprite!.name).ToArray();
}
