// Turns the first command-line word into one benchmark run and the run's result into the exit
// code. The three child modes are compared first, each only when the arguments its Child method
// takes are present, and they return before the switch is reached. In the switch, benches whose
// Run gives no code report 0, while the others pass their own code back to the shell.
if (args.Length > 1 && args[0] == Filibuster.Bench.DesktopBench.ChildMode) return Filibuster.Bench.DesktopBench.Child(args[1]);
// Child reads args[1] and args[2], so a shorter command line falls past this test instead of
// failing on the index.
if (args.Length > 2 && args[0] == Filibuster.Bench.FightOpenBench.ChildMode) return Filibuster.Bench.FightOpenBench.Child(args[1], args[2]);
if (args.Length > 1 && args[0] == Filibuster.Bench.DesktopProbe.ChildMode) return Filibuster.Bench.DesktopProbe.Child(args[1]);
switch (args.Length > 0 ? args[0] : "")
{
    case "engine": Filibuster.Bench.EngineBench.Run(); return 0;
    case "storage": Filibuster.Bench.StorageBench.Run(); return 0;
    case "gameservice": Filibuster.Bench.GameServiceBench.Run(); return 0;
    case "physics": Filibuster.Bench.PhysicsBench.Run(); return 0;
    case "ui": Filibuster.Bench.UIBench.Run(); return 0;
    case "sound": Filibuster.Bench.SoundBench.Run(); return 0;
    case "content": Filibuster.Bench.ContentBench.Run(); return 0;
    case "desktop": return Filibuster.Bench.DesktopBench.Run();
    case "fight": Filibuster.Bench.FightBench.Run(args); return 0;
    case "loudness": Filibuster.Bench.LoudnessBench.Run(args); return 0;
    case "desktop-probe": return Filibuster.Bench.DesktopProbe.Run();
    case "fight-open": return Filibuster.Bench.FightOpenBench.Run();
    case "simulate": return Filibuster.Bench.SimulateBench.Run(args);
    case "table": return Filibuster.Bench.TableBench.Run(args);
    default:
        System.Console.WriteLine("benchmarks: engine, storage, gameservice, physics, ui, sound, content, fight, loudness DIR [FIGHTS], desktop, desktop-probe, fight-open, simulate [FIGHTS] [ROUNDS], table [FIGHTS] [--no-tests] (the window ones run under xvfb-run without a display)");
        // A bare call only asks for the list and succeeds; an unknown word prints the same list
        // but exits with 1.
        return args.Length == 0 ? 0 : 1;
}
