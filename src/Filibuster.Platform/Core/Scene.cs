using Filibuster.Platform.Physics;

namespace Filibuster.Platform.Core;

/// <summary>A loaded scene: its root objects and its physics world.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, Engine engine)
    {
        this.name = name;
        Physics = new PhysicsWorld(engine);
    }

    public string name { get; }
    public PhysicsWorld Physics { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
}

/// <summary>Loads scenes by name; a load takes effect at the start of the next frame.</summary>
public static class SceneManager
{
    /// <summary>
    /// Asks for the scene to be loaded. The current handler and frame finish first. An unknown name is logged and
    /// ignored: the answer is then false and <see cref="Engine.SceneLoadFailed"/> is told, so a screen that showed a
    /// loading caption can take it down again.
    /// </summary>
    public static bool LoadScene(string sceneName) => Engine.Require().RequestLoad(sceneName);

    /// <summary>True from a successful load request until the next frame carries it out.</summary>
    public static bool isLoading => Engine.Require().SceneLoadPending;

    public static Scene GetActiveScene() => Engine.Require().ActiveScene;

    public static string ActiveSceneName => Engine.Require().ActiveScene.name;

    public static bool IsRegistered(string sceneName) => Engine.Require().Scenes.ContainsKey(sceneName);
}
