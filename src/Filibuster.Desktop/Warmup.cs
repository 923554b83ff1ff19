using System.Reflection;
using System.Runtime.CompilerServices;

namespace Filibuster.Desktop;

/// <summary>
/// Start-up work that needs no window, done on spare cores while the window opens: the first scene's content, and,
/// where the code was not compiled ahead, compiling the engine's and the host's code so the first frame waits less for the JIT.
/// </summary>
internal static class Warmup
{
    /// <summary>What the first scene can make before it loads: the game says so for its scenes, the desktop for its demo.</summary>
    public static Func<Task>? PreparerFor(string? scene) =>
        scene == Demo.DemoScene.Name ? Demo.DemoScene.PrepareAsync : GameDefinition.PreparerFor(scene);

    /// <summary>
    /// Starts both; the task returned is the content's alone. The compiling is only a head start and goes on beside
    /// the first frames rather than before them: waiting for all of it cost the first frame of a fight about half a
    /// second, far more than the few methods that frame needs take to compile where they are first called.
    /// </summary>
    public static Task Start(string? firstScene)
    {
        var content = PreparerFor(firstScene) is { } prepare ? prepare() : Task.CompletedTask;
        _ = Task.Run(() =>
        {
            // Code compiled ahead (a Release build, see Directory.Build.targets) has nothing to gain from this, and the
            // cores it would take are the window's and the first scene's.
            if (!IsCompiledAhead(typeof(Warmup).Assembly)) Compile(typeof(Platform.Core.Engine).Assembly, typeof(GameInfo).Assembly, typeof(Warmup).Assembly);
        });
        return content;
    }

    /// <summary>True when the assembly's file carries native code (ReadyToRun) besides its IL.</summary>
    internal static bool IsCompiledAhead(Assembly assembly)
    {
        try
        {
            using var file = File.OpenRead(assembly.Location);
            using var pe = new System.Reflection.PortableExecutable.PEReader(file);
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            return false;
        }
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
