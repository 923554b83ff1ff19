/*
 * Checks what the fighters' weapon calls do to the scene: throws, pistol shots and weapons held in
 * the hand, and also the ThrowWeapon and Weapon components. Pair stands two fighters opposite each
 * other; a test then sets attackwep or calls a show, hide or fire method directly, and finds a
 * launched weapon by its clone name through Projectile. Velocity is set by the call itself, while
 * spin and hits are checked after the engine has stepped, so the order of asserts and steps
 * matters.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Tests.Fight;

public class WeaponTests
{
    /// <summary>Player and computer from the two named templates, standing, the fight not yet begun.</summary>
    static FightRig Pair(string player, string opponent, string sound = "ON")
    {
        // The two names fill slots 0 and 1, and FighterChoose is left unset, so the player gets
        // slot 0. With sound on, the 60 s voice lines keep the fight from beginning during a test.
        var rig = FightRig.Start(
            s => { s.SetString(Keys.ArcadeOrNormal, Values.Normal); s.SetInt(Keys.FighterOponent, 1); s.SetString(Keys.SoundOFFON, sound); },
            new FightRig.Options { Fighters = new[] { player, opponent }, VoiceLength = 60f });
        Assert.True(rig.host.RunUntil(() => rig.P.OnGround && rig.A.OnGround, 2f));
        return rig;
    }

    /// <summary>
    /// Looks only at root objects of the current engine and passes over destroyed ones. The result
    /// is null when none is left, and two live copies of one name throw, so an unwanted double
    /// launch fails the test by itself.
    /// </summary>
    static GameObject? Projectile(string name) => Engine.Require().AllRoots().SingleOrDefault(o => o.name == name && !o.destroyed);

    [Theory]
    // thrower, side, spins, sound
    [InlineData("Ivorn", "Player", true, "specialme")]
    [InlineData("Ivorn", "Ai", true, "specialai")]
    [InlineData("Dalvin", "Player", false, "specialme")]
    [InlineData("Elmond", "Ai", false, "specialai")]
    [InlineData("Trevane", "Ai", false, "trevane")]
    [InlineData("Kardel", "Player", false, "kardel")]
    [InlineData("Nimbel", "Ai", true, "nimbel")]
    [InlineData("Tobrell", "Player", true, "specialme")]
    public void A_throw_flies_the_way_the_thrower_faces_spinning_or_turned_and_sounds(string thrower, string side, bool spins, string sound)
    {
        var rig = side == "Player" ? Pair(thrower, "Quillan") : Pair("Quillan", thrower);
        var f = side == "Player" ? rig.P : rig.A;
        // attackwep arms a single throw and the call uses it up, which is why the second call
        // further down launches nothing.
        f.attackwep = true;
        f.AttackWepFunction();
        Assert.False(f.attackwep);
        var copy = Projectile(thrower + "Wep(Clone)");
        Assert.NotNull(copy);
        Assert.Equal(f.hand!.transform.position.X, copy!.transform.position.X, 4);
        var body = copy.GetComponent<Rigidbody2D>()!;
        var right = side == "Player";
        Assert.Equal(new Vector2(right ? 10f : -10f, 0f), body.velocity);
        Assert.Equal(right, f.faceright);
        Assert.Equal((sound, false), (f.audioPl!.clip!.name, f.audioPl.loop));
        // A weapon that does not spin is turned to suit its flight instead: not at all to the
        // right, 180 degrees about Y to the left.
        if (!spins) Assert.Equal(new Vector3(0f, right ? 0f : 180f, 0f), copy.transform.eulerAngles);

        rig.Step();
        Assert.Equal(spins, body.angularVelocity != 0f);

        // A second call in the same clip throws nothing but still sounds.
        f.audioPl.Stop();
        f.AttackWepFunction();
        Assert.Single(Engine.Require().AllRoots(), o => o.name == thrower + "Wep(Clone)" && !o.destroyed);
        Assert.True(f.audioPl.isPlaying);
    }

    [Fact]
    public void A_projectile_lives_ten_seconds_and_hits_the_opponent_on_its_way()
    {
        var rig = Pair("Ivorn", "Quillan");
        rig.P.attackwep = true;
        rig.P.AttackWepFunction();
        Assert.True(rig.host.RunUntil(() => Projectile("IvornWep(Clone)") == null, 2f), "it is removed when it hits");
        Assert.Equal(94f, rig.A.health);
        Assert.True(rig.A.wepattack);

        // This throw must meet nobody: thrower and target are moved to 30 and 50 and the weapon is
        // stopped in the air, so only its age can remove it. One step plus 9.9 s is short of ten
        // seconds, and 0.2 s more is past it.
        FightRig.Place(rig.A, 30f);
        rig.A.attackwep = true;
        rig.A.AttackWepFunction();
        rig.Step();
        FightRig.Place(rig.P, 50f);
        var copy = Projectile("QuillanWep(Clone)")!;
        copy.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        rig.host.StepSeconds(9.9f);
        Assert.False(copy.destroyed);
        rig.host.StepSeconds(0.2f);
        Assert.True(copy.destroyed);
    }

    [Fact]
    public void Sound_off_still_throws_and_held_weapon_fighters_neither_throw_nor_sound()
    {
        var quiet = Pair("Ivorn", "Quillan", sound: "OFF");
        quiet.P.attackwep = true;
        quiet.P.AttackWepFunction();
        Assert.NotNull(Projectile("IvornWep(Clone)"));
        Assert.False(quiet.P.audioPl!.isPlaying);

        // For these fighters the call leaves attackwep set, because no throw takes place to use it
        // up.
        foreach (var held in new[] { "Falken", "Heskel", "Merrow", "Vantor", "Brannoc" })
        {
            var rig = Pair(held, "Quillan");
            rig.P.attackwep = true;
            rig.P.AttackWepFunction();
            Assert.True(rig.P.attackwep);
            Assert.Null(Projectile(held + "Wep(Clone)"));
            Assert.False(rig.P.audioPl!.isPlaying);
        }
    }

    [Fact]
    public void Wendrel_throws_one_of_its_two_looks_by_the_die()
    {
        var rig = Pair("Wendrel", "Quillan");
        // The queued 1 selects the sprite at index 1. Pending at 0 afterwards shows that the throw
        // really drew from the die and did not reach that look some other way.
        rig.dice.Enqueue(1);
        rig.P.attackwep = true;
        rig.P.AttackWepFunction();
        Assert.Equal(0, rig.dice.Pending);
        Assert.Same(rig.P.WendrelWeps[1], Projectile("WendrelWep(Clone)")!.GetComponent<SpriteRenderer>()!.sprite);
    }

    /// <summary>
    /// The columns are shooter, side, muzzle flash and spin. Ivorn spins without a flash and
    /// Tobrell does both, so the two traits have to be decided separately.
    /// </summary>
    [Theory]
    [InlineData("Tobrell", "Player", true, true)]
    [InlineData("Elmond", "Ai", false, false)]
    [InlineData("Ivorn", "Ai", false, true)]
    public void A_pistol_shot_comes_from_the_muzzle(string shooter, string side, bool flash, bool spins)
    {
        var rig = side == "Player" ? Pair(shooter, "Quillan") : Pair("Quillan", shooter);
        var f = side == "Player" ? rig.P : rig.A;
        f.attackwep = true;
        f.fireFromPistol();
        Assert.False(f.attackwep);
        var bullet = Projectile(shooter + "Wep(Clone)")!;
        Assert.Equal(f.PistolHeadPosition!.transform.position.X, bullet.transform.position.X, 4);
        Assert.Equal(side == "Player" ? 10f : -10f, bullet.GetComponent<Rigidbody2D>()!.velocity.X);
        Assert.Equal(side == "Player" ? "specialme" : "specialai", f.audioPl!.clip!.name);
        var flashes = Engine.Require().AllRoots().Where(o => o.name == "gunfire(Clone)" && !o.destroyed).ToList();
        Assert.Equal(flash ? 1 : 0, flashes.Count);
        rig.Step();
        Assert.Equal(spins, bullet.GetComponent<Rigidbody2D>()!.angularVelocity != 0f);
        if (!flash) return;
        // The flash lasts about three seconds: after one step and 2.9 s it is still there, and 0.2
        // s later it is gone.
        rig.host.StepSeconds(2.9f);
        Assert.False(flashes[0].destroyed);
        rig.host.StepSeconds(0.2f);
        Assert.True(flashes[0].destroyed);
    }

    [Theory]
    // fighter, operation pair, the weapon object it moves (null: none of them)
    [InlineData("Tobrell", "Pistol", "TobrellWep")]
    [InlineData("Elmond", "Pistol", "ElmondWep")]
    [InlineData("Ivorn", "Pistol", null)]
    [InlineData("Falken", "Ustin", "UstinWep")]
    [InlineData("Brannoc", "Ustin", "UstinWep")]
    [InlineData("Ivorn", "Ustin", null)]
    [InlineData("Gilmot", "Fennick", "FennickWep")]
    [InlineData("Fennick", "Fennick", null)]
    [InlineData("Drummel", "Drummel", "DrummelWep")]
    [InlineData("Belgrum", "Drummel", "DrummelWep")]
    [InlineData("Ivorn", "Drummel", null)]
    public void Weapon_objects_show_and_hide_only_for_the_fighters_they_serve(string fighter, string pair, string? weaponField)
    {
        var rig = Pair(fighter, "Quillan");
        var f = rig.P;
        GameObject?[] all = { f.TobrellWep, f.ElmondWep, f.UstinWep, f.FennickWep, f.DrummelWep };
        // All five are hidden first so that a show which touches the wrong object is noticed. When
        // the target is null no entry equals it, so all of them must stay hidden.
        foreach (var w in all) w!.SetActive(false);
        Action show = pair switch { "Pistol" => f.showPistolWeapon, "Ustin" => f.enableUstinWep, "Fennick" => f.enableFennickWep, _ => f.enableDrummelWep };
        Action hide = pair switch { "Pistol" => f.hidePistolWeapon, "Ustin" => f.disableUstinWep, "Fennick" => f.disableFennickWep, _ => f.disableDrummelWep };
        // The field is found by the name in the test data, so renaming it on CharacterMovement
        // breaks this test at run time and not at compile time.
        var target = weaponField == null ? null : (GameObject)typeof(CharacterMovement).GetField(weaponField)!.GetValue(f)!;
        show();
        foreach (var w in all) Assert.Equal(w == target, w!.activeSelf);
        hide();
        Assert.All(all, w => Assert.False(w!.activeSelf));

        // This second pass starts with everything shown, because the hide above could not reveal
        // whether it also switched off objects that were hidden already.
        foreach (var w in all) w!.SetActive(true);
        hide();
        foreach (var w in all) Assert.Equal(w != target, w!.activeSelf);
    }

    [Fact]
    public void A_hide_without_a_weapon_object_does_nothing()
    {
        var rig = Pair("Tobrell", "Quillan");
        // With his own object gone, Tobrell's calls must neither fail nor fall back to Elmond's
        // weapon, which the same two methods serve.
        rig.P.TobrellWep = null;
        rig.P.hidePistolWeapon();
        rig.P.showPistolWeapon();
        Assert.False(rig.P.ElmondWep!.activeSelf);
    }

    [Fact]
    public void A_swung_held_weapon_hurts_the_opponent_and_stays_in_the_hand()
    {
        var rig = Pair("Falken", "Quillan");
        // At 1.2 apart the held weapon reaches the opponent. It takes the same 6 health as a
        // thrown one, but must survive the hit where a thrown one is removed.
        FightRig.Place(rig.P, 2.4f);
        FightRig.Place(rig.A, 3.6f);
        rig.P.enableUstinWep();
        rig.Step(2);
        Assert.Equal(94f, rig.A.health);
        Assert.False(rig.P.UstinWep!.GetComponent<BoxCollider2D>()!.destroyed);
        Assert.True(rig.P.UstinWep.activeSelf);
    }

    /// <summary>
    /// The speed is six times x, sign included: -1 gives -6, 2 gives 12, and 0 leaves the weapon
    /// where it was made, though still spinning.
    /// </summary>
    [Theory]
    [InlineData(-1, -6f)]
    [InlineData(2, 12f)]
    [InlineData(0, 0f)]
    public void ThrowWep_launches_a_weapon_from_its_own_place(int x, float speed)
    {
        var rig = Pair("Ivorn", "Quillan");
        var thrower = new GameObject("thrower");
        thrower.transform.position = new Vector3(1f, 2f, 0f);
        var tw = thrower.AddComponent<ThrowWeapon>();
        tw.weapon = FightRig.Projectile("Bolt");
        // The first ThrowWeapon keeps the static instance; one added later does not take it over.
        var second = new GameObject("second").AddComponent<ThrowWeapon>();
        Assert.Same(tw, ThrowWeapon.instance);
        Assert.NotSame(second, ThrowWeapon.instance);

        tw.ThrowWep(x);
        var bolt = Projectile("Bolt(Clone)")!;
        Assert.Equal(new Vector3(1f, 2f, 0f), bolt.transform.position);
        Assert.Equal(new Vector2(speed, 0f), bolt.GetComponent<Rigidbody2D>()!.velocity);
        Assert.Same(bolt.GetComponent<Weapon>(), Weapon.instance);
        rig.Step();
        Assert.NotEqual(0f, bolt.GetComponent<Rigidbody2D>()!.angularVelocity);
    }

    [Fact]
    public void The_first_live_projectile_is_the_weapon_instance_and_a_removed_one_gives_way()
    {
        var rig = Pair("Ivorn", "Quillan");
        var first = GameObject.Instantiate(FightRig.Projectile("A"));
        var second = GameObject.Instantiate(FightRig.Projectile("B"));
        Assert.Same(first.GetComponent<Weapon>(), Weapon.instance);
        // Removing the holder frees the instance, but it does not pass to the second projectile,
        // which is still alive: the next one created takes it.
        GameObject.Destroy(first);
        rig.Step();
        var third = GameObject.Instantiate(FightRig.Projectile("C"));
        Assert.Same(third.GetComponent<Weapon>(), Weapon.instance);
        Assert.NotSame(second.GetComponent<Weapon>(), Weapon.instance);
    }
}
