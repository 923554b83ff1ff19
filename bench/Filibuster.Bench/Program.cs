if (args.Length > 0 && args[0] == "storage") { Filibuster.Bench.StorageBench.Run(); return 0; }
if (args.Length > 0 && args[0] == "desktop") return Filibuster.Bench.DesktopBench.Run();
if (args.Length > 1 && args[0] == Filibuster.Bench.DesktopBench.ChildMode) return Filibuster.Bench.DesktopBench.Child(args[1]);
System.Console.WriteLine("benchmarks: storage, desktop (the window; run under xvfb-run without a display)");
return 0;
