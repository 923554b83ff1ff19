using System.Reflection;
using System.Runtime.CompilerServices;

namespace Filibuster.Desktop;

/// <summary>
/// Start-up work that needs no window, done on spare cores while the window opens: the first scene's content, and
/// compiling the engine's and the host's code so the first frame does not wait for the JIT.
/// </summary>
internal static class Warmup
{
    /// <summary>What the first scene can make before it loads: the game says so for its scenes, the desktop for its demo.</summary>
    public static Func<Task>? PreparerFor(string? scene) =>
        scene == Demo.DemoScene.Name ? Demo.DemoScene.PrepareAsync : GameDefinition.PreparerFor(scene);

    public static Task Start(string? firstScene)
    {
        var content = PreparerFor(firstScene) is { } prepare ? prepare() : Task.CompletedTask;
        var code = Task.Run(() => Compile(typeof(Platform.Core.Engine).Assembly, typeof(GameInfo).Assembly, typeof(Warmup).Assembly));
        return Task.WhenAll(content, code);
    }

    static void Compile(params Assembly[] assemblies)
    {
        var methods = new List<RuntimeMethodHandle>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(all))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0
                        && (m.Attributes & MethodAttributes.PinvokeImpl) == 0)
                        methods.Add(m.MethodHandle);
                foreach (var c in type.GetConstructors(all))
                    if (!c.IsStatic) methods.Add(c.MethodHandle);
            }
        Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, h =>
        {
            // Only a head start: a method the JIT cannot prepare here is compiled when first called, as usual.
            try { RuntimeHelpers.PrepareMethod(h); } catch (Exception) { }
        });
    }
}
