if (args.Length > 0 && args[0] == "sound") { Filibuster.Bench.SoundBench.Run(); return; }
if (args.Length > 0 && args[0] == "storage") { Filibuster.Bench.StorageBench.Run(); return; }
if (args.Length > 0 && args[0] == "physics") { Filibuster.Bench.PhysicsBench.Run(); return; }
if (args.Length > 0 && args[0] == "ui") { Filibuster.Bench.UIBench.Run(); return; }
if (args.Length > 0 && args[0] == "engine") { Filibuster.Bench.EngineBench.Run(); return; }
System.Console.WriteLine("benchmarks: engine, storage, physics, ui, sound");
