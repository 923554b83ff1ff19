/*
 * Checks the parts of the engine that the fight relies on, with a HeadlessHost standing in for a
 * running game and its clock moved on by hand. Each test starts from Host, which loads an empty
 * scene, then makes objects through calls that name no engine and so go to the one current on the
 * thread. Removals and scene changes are only asked for by such calls, so the tests step the host
 * before they look at the result. The pooling tests tell reuse from a fresh build by comparing
 * object references.
 */
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Tests.Platform;

/// <summary>The engine's parts the fight leans on: pooled copies, turned projectiles and the backdrop canvas.</summary>
public class FightEngineTests
{
    /// <summary>
    /// Loads an empty scene and registers a second one, "other", for the tests that change scene.
    /// </summary>
    static HeadlessHost Host(string scene = "s")
    {
        var host = new HeadlessHost();
        host.Register(scene, () => { });
        host.Register("other", () => { });
        host.Load(scene);
        return host;
    }

    [Fact]
    public void A_pooled_copy_comes_back_at_rest_where_asked_and_an_old_removal_does_not_end_its_new_life()
    {
        var host = Host();
        var built = 0;
        // The counter goes up only when the build callback runs, so a reused copy leaves it at 1.
        var t = new Template("shot", go => { built++; go.AddComponent<Rigidbody2D>().gravityScale = 0f; go.AddComponent<BoxCollider2D>().isTrigger = true; }) { Pooled = true };
        var a = GameObject.Instantiate(t, new Vector3(1, 0, 0), Vector3.Zero);
        a.GetComponent<Rigidbody2D>()!.velocity = new Vector2(10, 0);
        GameObject.Destroy(a, 0.5f);
        GameObject.Destroy(a, 2f);
        // 0.6 s is past the first removal (0.5 s) and short of the second (2 s), which is still
        // pending when the copy is reused.
        host.StepSeconds(0.6f);
        Assert.False(a.activeSelf);
        Assert.False(a.destroyed);

        var b = GameObject.Instantiate(t, new Vector3(-3, 2, 0), Vector3.Zero);
        Assert.Same(a, b);
        Assert.Equal(1, built);
        Assert.Equal("shot(Clone)", b.name);
        Assert.True(b.activeInHierarchy);
        Assert.Equal(new Vector3(-3, 2, 0), b.transform.position);
        Assert.Equal(Vector2.Zero, b.GetComponent<Rigidbody2D>()!.velocity);
        // The removal asked for 2 s after the first spawn belonged to that life.
        host.StepSeconds(2f);
        Assert.True(b.activeSelf);

        // Two alive at once need two copies; a scene change ends them all, and the next scene builds afresh.
        var c = GameObject.Instantiate(t, Vector3.Zero, Vector3.Zero);
        Assert.NotSame(b, c);
        // The change is asked for here and has taken effect after the step below.
        SceneManager.LoadScene("other");
        host.Step();
        Assert.True(b.destroyed && c.destroyed);
        Assert.NotSame(b, GameObject.Instantiate(t, Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void A_scene_change_lets_go_of_the_old_scenes_pooled_copies_and_of_templates_made_for_it()
    {
        var host = Host();
        // A template made for one scene's object (as a gun's flash is, for its shooter), and a copy put away.
        var (copy, template) = SpawnAndPutAway();
        host.Step();
        SceneManager.LoadScene("other");
        host.Step();

        // Two collections, because an object with a finalizer outlives the first and can only go
        // once that finalizer has run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(copy.IsAlive, "the engine still holds a removed copy of the old scene");
        Assert.False(template.IsAlive, "the engine still holds a template made for the old scene");
    }

    /// <summary>
    /// Must not be inlined: its locals could otherwise stay reachable from the test's own frame,
    /// and the weak references would never clear.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (WeakReference copy, WeakReference template) SpawnAndPutAway()
    {
        var owner = new GameObject("shooter");
        var t = new Template("flash", go => go.name = owner.name) { Pooled = true };
        var a = GameObject.Instantiate(t, Vector3.Zero, Vector3.Zero);
        GameObject.Destroy(a);
        return (new WeakReference(a), new WeakReference(t));
    }

    [Fact]
    public void Each_engine_keeps_its_own_pooled_copies_and_its_own_game_state()
    {
        var t = new Template("shot", _ => { }) { Pooled = true };
        var first = Host();
        var mine = GameObject.Instantiate(t, Vector3.Zero, Vector3.Zero);
        GameObject.Destroy(mine);
        first.Step();
        var slot = first.Engine.Get<List<string>>();
        slot.Add("first");

        // Another engine on the thread: the same shared template, but none of the first engine's copies or state.
        var second = Host();
        var theirs = GameObject.Instantiate(t, Vector3.Zero, Vector3.Zero);
        Assert.NotSame(mine, theirs);
        Assert.Empty(second.Engine.Get<List<string>>());
        Assert.Same(second.Engine.Get<List<string>>(), second.Engine.Get<List<string>>());

        // Stepping the first engine makes it current again, so the next Instantiate draws on its
        // pool and returns the copy put away there.
        first.Step();
        Assert.Same(mine, GameObject.Instantiate(t, Vector3.Zero, Vector3.Zero));
        Assert.Equal(["first"], first.Engine.Get<List<string>>());
    }

    [Fact]
    public void A_turn_of_180_degrees_about_y_mirrors_an_object_seen_along_z()
    {
        var host = Host();
        var go = new GameObject("plane");
        go.transform.position = new Vector3(2, 1, 0);
        Assert.Equal(new Vector2(3, 1), go.transform.TransformPoint(new Vector2(1, 0)));
        go.transform.eulerAngles = new Vector3(0, 180, 0);
        // The turn takes local (1, 0) to (-1, 0), so x is 2 - 1 = 1 and y stays 1.
        Assert.Equal(new Vector2(1, 1), go.transform.TransformPoint(new Vector2(1, 0)));
        // The y turn acts first: (1, 0) becomes (-1, 0), which 90 degrees about z takes to (0,
        // -1), giving (2, 0). The opposite order would give (2, 2).
        go.transform.eulerAngles = new Vector3(0, 180, 90);
        var p = go.transform.TransformPoint(new Vector2(1, 0));
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        _ = host;
    }

    [Fact]
    public void A_canvas_behind_the_world_draws_first_and_takes_no_pointer()
    {
        var host = Host();
        var back = UIFactory.Canvas("back");
        back.behindWorld = true;
        UIFactory.Panel("wall", back.transform, Rgba.White);
        var world = new GameObject("thing").AddComponent<SpriteRenderer>();
        world.sprite = new Sprite("dot", new Vector2(8, 8), r => r.Circle(new Vector2(4, 4), 4, Rgba.White));
        var list = host.StepAndDraw();
        // The panel counts only as backdrop and the sprite only as world, so nothing is left for
        // the interface list.
        Assert.Equal(1, list.Backdrop.Count);
        Assert.Equal(0, list.Interface.Count);
        Assert.Equal(1, list.World.Count);
        Assert.Null(host.Engine.UI.Raycast(new Vector2(960, 540)));
    }
}
