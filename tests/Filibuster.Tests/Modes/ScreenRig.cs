using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.Storage;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Tests.Modes;

/// <summary>
/// A screen's manager on a small scene of its own, with every other scene of the game standing in as an empty scene,
/// so a test presses the handlers and reads where the game went and what it saved.
/// </summary>
internal sealed class ScreenRig
{
    public const string Fixture = "Fixture";

    public static readonly string[] Scenes =
    [
        SceneNames.FirstScene, SceneNames.Settings, SceneNames.AboutUs, SceneNames.ChooseACharacter, SceneNames.ChooseOponent,
        SceneNames.ChooseBackground, SceneNames.ChooseCampaignFighter, SceneNames.ArcadeScene, SceneNames.GameScene,
    ];

    public required HeadlessHost host { get; init; }
    public MemoryKeyValueStore Store => (MemoryKeyValueStore)host.Store;
    public string Scene => host.Engine.ActiveScene.name;

    public static ScreenRig Open(Action build, Action<IKeyValueStore>? keys = null)
    {
        var store = new MemoryKeyValueStore();
        keys?.Invoke(store);
        var host = new HeadlessHost(new HeadlessOptions { Store = store });
        foreach (var s in Scenes) host.Register(s, () => new GameObject("stand-in"));
        host.Register(Fixture, build);
        host.Load(Fixture);
        host.Step();
        return new ScreenRig { host = host };
    }

    /// <summary>Presses a handler and lets the frame end, so a scene asked for opens; returns the scene then active.</summary>
    public string Press(Action handler)
    {
        handler();
        host.Step();
        return Scene;
    }

    public Dictionary<string, object> Saved => new(Store.Snapshot);

    // ------------------------------------------------------------------ fixture parts

    public static GameObject Hidden(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.SetActive(false);
        return go;
    }

    public static Sprite Picture(string name) => new(name, new Vector2(8, 8), _ => { });

    public static Sprite[] Pictures(string prefix, int count) => Enumerable.Range(0, count).Select(i => Picture($"{prefix}{i}")).ToArray();

    public static GameObject WithImage(string name) => UIFactory.Image(name, UIFactory.Canvas().transform, null, Vector2.Zero, Vector2.Zero, new Vector2(8)).gameObject;

    public static Button PlayButton() => UIFactory.Button("Play", UIFactory.Canvas().transform, null, Vector2.Zero, Vector2.Zero, new Vector2(8));

    public static Sprite? Shown(GameObject? holder) => holder?.GetComponent<Image>()?.sprite;
}
