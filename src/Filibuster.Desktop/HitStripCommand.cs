/*
 * Adds the hitstrip subcommand and runs its scripted fight. Build binds the command line to the
 * outer Run, which stores a fight request, opens a window host on that store and hands it to a
 * Strip. Strip.Play then advances the host by hand, raising attack flags on the fighters between
 * stretches of frames. Its inner Run steps each frame and calls Describe, which reads the draw
 * list that step left behind. The request must be stored before the scene loads, and Describe must
 * follow every step, because its hashes carry over from frame to frame.
 */
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Filibuster.Content.Fighters;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Desktop;

/// <summary>
/// <c>hitstrip DIR</c>: plays a scripted one-on-one in the real window at 60 frames a second and saves every second
/// frame (1/30 s apart) across a landed kick, a blocked punch, a weapon hit and a knock-out, with a table of what each
/// frame drew: the view's shake in pixels, the largest spark in pixels, whether each fighter's drawing was held and
/// whether it differs from the frame before. For judging how blows feel (development).
/// </summary>
internal static class HitStripCommand
{
    static readonly Argument<string> Out = new("DIR") { Description = "Folder for the frames and strip.txt" };
    static readonly Option<string> FighterName = new("--fighter") { Description = "The player's fighter (one with a held weapon)", DefaultValueFactory = _ => "Falken" };
    static readonly Option<string> OpponentName = new("--opponent") { Description = "The opponent", DefaultValueFactory = _ => "Kardel" };

    const float Dt = 1f / 60f;

    public static Command Build()
    {
        var c = new Command("hitstrip", "Save frame strips across a kick, a blocked punch, a weapon hit and a knock-out (development)")
        {
            Out, FighterName, OpponentName,
        };
        c.SetAction(parse => Run(parse.GetValue(Out)!, parse.GetValue(FighterName)!, parse.GetValue(OpponentName)!, parse.GetValue(Program.DataDir)));
        return c;
    }

    static int Run(string dir, string fighter, string opponent, string? dataDir)
    {
        // Names are checked before the display and before any folder is made, so a mistyped one
        // leaves nothing on disk.
        var me = Roster.OfName(fighter);
        var them = Roster.OfName(opponent);
        if (me == null || them == null)
        {
            Console.Error.WriteLine("hitstrip: --fighter and --opponent take a fighter's name (Falken, Kardel, ...)");
            return ExitCode.Usage;
        }
        if (!DesktopHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"hitstrip: {why}");
            return ExitCode.NoDisplay;
        }
        Directory.CreateDirectory(dir);
        // Only a run without --data-dir gets a throwaway folder. With one, the fight request and
        // the sound setting below are written to that folder's save and stay there.
        var scratch = dataDir == null ? Directory.CreateTempSubdirectory("filibuster-strip-").FullName : null;
        try
        {
            using var services = HostServices.Create(dataDir ?? scratch, verbose: false);
            // A campaign fight the computer has no level for: it walks in and then stands, deciding nothing, so the
            // script alone throws the blows. The sound is off, so the fight begins at once.
            FightRequest.WriteArcade(services.Store, Values.Democratic, "Exhibition", me.index, them.index);
            services.Store.SetString(Keys.SoundOFFON, Values.OFF);
            // The fixed seed gives each run the same dice. Being declared after the services, the
            // host is disposed before them, and both go before the finally block deletes the
            // scratch folder.
            using var host = Program.OpenHost(new PlayOptions { DataDir = dataDir ?? scratch, Seed = 7 }, services, uncapped: true, firstScene: SceneNames.GameScene);
            return new Strip(host, dir).Play();
        }
        finally
        {
            if (scratch != null)
                try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    sealed class Strip(DesktopHost host, string dir)
    {
        readonly StreamWriter table = new(Path.Combine(dir, "strip.txt"));
        long lastPlayer, lastAi;
        int frame;

        public int Play()
        {
            // The three seconds after loading are 180 steps with no pictures; the fighters are
            // looked up only once those have run.
            host.Engine.LoadSceneNow(SceneNames.GameScene);
            Run(3.0f, null);
            var gm = GameObject.Find("GameManager")?.GetComponent<GameManager>();
            var p = HealthManager.Player;
            var a = HealthManager.Ai;
            if (gm == null || p == null || a == null) { Console.Error.WriteLine("hitstrip: the fight did not start"); return ExitCode.Failed; }
            Close(p, a);
            table.WriteLine("event frame  t(s)  shake(px) x,y |max|  spark(px)  held(player,ai)  flash(ai)  drawn-changed(player,ai)");

            // Raised between steps, so the strip starts with the blow: 0.8 s is 48 frames, saved
            // as kick-00 to kick-23.
            p.legattack = true;
            Run(0.8f, "kick");
            Run(1.0f, null);

            // The guard goes up before the punch is asked for and comes down only after the whole
            // strip.
            gm.BlockOn();
            a.attackfist = true;
            Run(0.7f, "block");
            gm.BlockOff();
            Run(1.0f, null);

            p.specialready = true;
            gm.SpecialAbilityAttackBtn();
            Run(1.1f, "weapon");
            Run(1.2f, null);

            Close(p, a);
            // Set after Close has run its own frames, right before the kick that has to finish the
            // fight.
            a.health = 1f;
            p.legattack = true;
            Run(1.6f, "knockout");
            table.Flush();
            Console.WriteLine($"hitstrip: frames and strip.txt in {Path.GetFullPath(dir)}");
            return ExitCode.Ok;
        }

        /// <summary>Within reach, as a walk in would leave them: hips 1.55 apart.</summary>
        void Close(CharacterMovement p, CharacterMovement a)
        {
            var at = p.transform.position;
            // Only X changes: with the opponent at 2.0 the player lands at 0.45, on the left,
            // keeping height and depth.
            p.transform.position = new Vector3(a.transform.position.X - 1.55f, at.Y, at.Z);
            Run(0.6f, null);
        }

        void Run(float seconds, string? name)
        {
            // Rounded because the float division can fall just under a whole number, and a bare
            // cast would then lose a frame.
            var frames = (int)MathF.Round(seconds / Dt);
            for (var i = 0; i < frames; i++)
            {
                var save = name != null && i % 2 == 0;
                var path = save ? Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"{name}-{i / 2:00}.png")) : null;
                host.Step(Dt, path);
                frame++;
                // Runs for unsaved frames too, or the next saved row would be compared with an
                // older frame.
                Describe(name, i, save);
            }
        }

        void Describe(string? name, int i, bool save)
        {
            var list = host.LastList;
            if (list == null) return;
            // Pixels per world unit: the screen's height spans twice HalfHeight, so 720 pixels
            // over a half height of 5 gives 72.
            var ppu = host.Engine.ScreenSize.Y / (2f * list.Camera.HalfHeight);
            var shake = list.Camera.Shake * ppu;
            var spark = 0f;
            // Running hashes of each fighter's parts in draw order. HashCode is seeded per
            // process, so the values can be compared only within one run.
            long player = 17, ai = 17;
            var px = HealthManager.Player?.transform.position.X ?? 0f;
            var ax = HealthManager.Ai?.transform.position.X ?? 0f;
            foreach (ref readonly var item in list.World.Items)
            {
                if (item.Order >= Effects.SortingOrder)
                {
                    // The length of the matrix's first row is the scale whatever the rotation.
                    // Scale 0.5 on a 2 by 1 sprite at 72 pixels per unit gives 72 pixels.
                    var scale = new Vector2(item.Transform.M11, item.Transform.M12).Length();
                    spark = MathF.Max(spark, scale * MathF.Max(item.Size.X, item.Size.Y) * ppu);
                }
                else if (item.Order >= FighterContent.FighterSortingOrder - 10 && item.Kind == DrawKind.Sprite && !item.Additive)
                {
                    // Which fighter a part belongs to: the nearer root.
                    var h = HashCode.Combine(item.Transform.M11, item.Transform.M12, item.Transform.M21, item.Transform.M31, item.Transform.M32, item.Order, item.Color.R);
                    var x = item.Transform.M31;
                    // A part equally far from both roots counts as the opponent's.
                    if (MathF.Abs(x - px) < MathF.Abs(x - ax)) player = player * 31 + h; else ai = ai * 31 + h;
                }
            }
            // Compared with the frame just before, 1/60 s earlier, not with the previous saved
            // picture. The hash includes the red channel, so a change of tint can also read as
            // "moved".
            var changedP = player != lastPlayer;
            var changedA = ai != lastAi;
            lastPlayer = player;
            lastAi = ai;
            if (!save) return;
            var heldP = HealthManager.Player?.GetComponent<DrawEffects>()?.holding ?? false;
            var fxA = HealthManager.Ai?.GetComponent<DrawEffects>();
            table.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-8} {i / 2,2}  {i * Dt,5:0.000}  {shake.X,6:0.0},{shake.Y,6:0.0} {shake.Length(),5:0.0}  {spark,6:0}  {(heldP ? "H" : "-")},{(fxA?.holding == true ? "H" : "-")}  {fxA?.flash ?? 0f,4:0.00}  {(changedP ? "moved" : "same")},{(changedA ? "moved" : "same")}"));
        }
    }
}
