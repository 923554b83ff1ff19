/*
 * Checks three things that share no state: the special of each roster fighter in a headless fight,
 * the parsing of KEY=VALUE presets, and the command line's exit code on a bad preset. The fight
 * check opens its scene through GameSceneTests.Open, waits until the fight has begun, then
 * triggers the special through the manager's handler and watches the opponent's health. The
 * command-line check swaps the process's standard error, so it sits in a collection of its own.
 */
using Filibuster.Desktop;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Physics;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Tests.Scenes;

public class FightTemplateTests
{
    public static TheoryData<int> Fighters()
    {
        // One row per roster index, so a fighter added to Roster is covered without a change here.
        var d = new TheoryData<int>();
        for (var i = 0; i < Roster.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Each fighter's special, fired in a real fight, makes the weapon its template names: a projectile whose copy is
    /// called <c>wepname</c> and flies at the opponent, or the held weapon of that name; and it hurts the opponent.
    /// </summary>
    [Theory, MemberData(nameof(Fighters))]
    public void A_fighters_special_makes_its_own_named_weapon_that_hurts_the_opponent(int index)
    {
        // The opponent is the next in the roster; the modulo sends the last index back to 0, so
        // nobody meets a copy of itself.
        var host = GameSceneTests.Open(new FightSetup { fighter = index, opponent = (index + 1) % Roster.Count });
        var me = HealthManager.Player!;
        var foe = HealthManager.Ai!;
        GameSceneTests.StandStill(foe);
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts && me.OnGround, 5));
        Assert.Equal(Tags.Fist, me.fist!.tag);
        Assert.Equal(Tags.Leg, me.leg!.tag);
        Assert.True(me.fistcollider!.isTrigger && me.legcollider!.isTrigger);

        var info = Roster.Get(index);
        if (info.special != SpecialKind.Held)
        {
            // Close enough that a held weapon would reach too; projectiles fly the whole stage anyway.
            Manager().SpecialAbilityAttackBtn();
            // The copy is found only by its object name, so wepname must match the spawned
            // object's name exactly.
            Assert.True(host.RunUntil(() => GameObject.Find(me.wepname) != null, 2), $"a '{me.wepname}' appears");
            var shot = GameObject.Find(me.wepname)!;
            Assert.Equal(Tags.Weapon, shot.tag);
            Assert.True(shot.GetComponent<BoxCollider2D>()!.isTrigger);
            host.Step(2);
            // The player starts on the left, so flying at the opponent means a positive X
            // velocity.
            Assert.True(shot.GetComponent<Rigidbody2D>()!.velocity.X > 9f, "it flies right, at the opponent");
        }
        else
        {
            Assert.Equal(info.heldWeapon, me.wepname);
            Assert.Equal(info.heldWeapon, me.UstinWep!.name);
            Assert.Equal(Tags.Weapon, me.UstinWep.tag);
            // Walk in, then swing.
            host.Input.KeyDown(Key.D);
            // The distance has to be tested as well: the velocity is also 0 before the key has
            // taken effect.
            Assert.True(host.RunUntil(() => me.rb!.velocity.X == 0f && foe.positionCheck!.transform.position.X - me.positionCheck!.transform.position.X < 3.8f, 6));
            host.Input.KeyUp(Key.D);
            host.Step(2);
            Manager().SpecialAbilityAttackBtn();
        }
        Assert.True(host.RunUntil(() => foe.health < 100f, 3), "the special lands");
        // Exact, so each fighter's special takes 6 from 100, and nothing else may have hurt the
        // opponent by then.
        Assert.Equal(94f, foe.health);
        Assert.Empty(host.Log.Errors);
    }

    static GameManager Manager() => FightRunner.Manager!;

    /// <summary>
    /// The third value depends on the second: for an accepted preset it is the text the preset
    /// prints back, for a refused one a fragment of the error.
    /// </summary>
    public static TheoryData<string, bool, string> Presets => new()
    {
        { "FighterChoose=3", true, "FighterChoose=3" },
        { "ArcadeOrNormal=Normal", true, "ArcadeOrNormal=Normal" },
        { "FightOne=41.5", true, "FightOne=41.5" },
        { "Party=", true, "Party=" },
        { "FighterChoose=three", false, "whole number" },
        { "FightOne=1,5", false, "number of seconds" },
        { "Fighter=3", false, "not a saved key" },
        { "FighterChoose", false, "not KEY=VALUE" },
        { "MusicVolume=0.25", true, "MusicVolume=0.25" },
        { "MusicVolume=1.5", false, "volume from 0 to 1" },
        { "WindowWidth=100", false, "640 to 16384" },
        { "WindowMode=fullscreen", false, "one of Windowed, Fullscreen, Borderless" },
        { "ShakeFlash=Reduced", true, "ShakeFlash=Reduced" },
    };

    [Theory, MemberData(nameof(Presets))]
    public void A_preset_is_read_by_its_keys_kind(string text, bool ok, string expect)
    {
        Assert.Equal(ok, KeyPresets.TryParse(text, out var preset, out var error));
        Assert.Contains(expect, ok ? preset.ToString() : error);
    }
}

/// <summary>Runs the command line, which writes to the process's standard error: alone.</summary>
[Collection(ProcessWide.Name)]
public class CommandLineTests
{
    [Fact]
    public void A_bad_preset_stops_the_game_before_it_opens_with_exit_code_2()
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process; the finally below restores it even when the
        // assertion throws, or later tests would write into this buffer.
        Console.SetError(err);
        try
        {
            // The first preset is valid and the second is not, so one good preset does not let a
            // bad one through.
            Assert.Equal(2, Program.BuildCommandLine().Parse(["--set", "ArcadeOrNormal=Normal", "--set", "FighterChoose=x", "--scene", "GameScene"]).Invoke());
        }
        finally { Console.SetError(old); }
        Assert.Contains("FighterChoose", err.ToString());
    }
}
