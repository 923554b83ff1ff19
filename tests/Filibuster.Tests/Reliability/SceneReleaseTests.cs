using System.Runtime.CompilerServices;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Tests.Reliability;

/// <summary>
/// A scene the player has left is gone: nothing of the engine, the kept objects or the content keeps it. A scene
/// kept by one forgotten reference keeps all its objects, so a player browsing screens for an evening grows the heap
/// by a scene at each visit (the monkey's hours found one: the "Loading…" caption's listener).
/// </summary>
public class SceneReleaseTests
{
    [Fact]
    public void Every_scene_left_through_its_loading_caption_or_a_plain_load_is_released()
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenSize = new(1280, 720) });
        BadSavedValuesTests.GoodSave(host.Store, BadSavedValuesTests.OneVsOne);
        GameDefinition.Register(host.Engine, withDevScenes: false);
        var names = GameDefinition.Scenes.Select(s => s.Name).ToArray();
        var left = new List<(string name, WeakReference scene)>();
        for (var round = 0; round < 2; round++)
            for (var i = 0; i < names.Length; i++)
                left.Add((names[i], Visit(host, names[i], names[(i + 1) % names.Length])));
        host.Load(SceneNames.FirstScene);
        host.Step();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Empty(left.Select((l, i) => (l, i)).Where(x => x.l.scene.IsAlive).Select(x => $"{x.l.name} (visit {x.i + 1})"));
    }

    /// <summary>
    /// Plays a second in the scene, then leaves it for the next as its screens do: through its loading caption when
    /// it has one (shown, which is what subscribes the caption to failed loads), else with a plain load.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference Visit(HeadlessHost host, string scene, string next)
    {
        host.Load(scene);
        var left = new WeakReference(host.Engine.ActiveScene);
        // A scene may move on by itself (the start-up scene opens the menu): the one it led to is left instead.
        host.StepSeconds(1f);
        var caption = host.Engine.AllRoots().Select(r => r.GetComponentInChildren<LoadingLabel>(includeHidden: true)).FirstOrDefault(l => l != null);
        if (caption != null) Assert.True(caption.Load(next));
        else Assert.True(SceneManager.LoadScene(next));
        host.Step();
        Assert.Equal(next, host.Engine.ActiveScene.name);
        return left;
    }
}
