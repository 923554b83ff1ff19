using System.Numerics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Fighters;
using Filibuster.Fight;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Tests.Scenes;

/// <summary>
/// The real fighter templates in the real scene: the drawn size, the distances the rules measure, what reaches
/// whom there, the jump against the interface at the top, and the shadows on the floor.
/// </summary>
public class FightGeometryTests
{
    static CharacterMovement Player => HealthManager.Player!;
    static CharacterMovement Ai => HealthManager.Ai!;

    static float MarkerDistance => Ai.positionCheck!.transform.position.X - Player.positionCheck!.transform.position.X;
    static Bounds2D Body(CharacterMovement f) => f.GetComponent<BoxCollider2D>()!.bounds;

    static HeadlessHost Begin(int fighter, int opponent)
    {
        var host = GameSceneTests.Open(new FightSetup { fighter = fighter, opponent = opponent });
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts && Player.OnGround && Ai.OnGround, 5));
        return host;
    }

    /// <summary>The builds at their extremes, each way round: slim and round, short and tall, stocky and average.</summary>
    public static TheoryData<int, int> Pairings => new()
    {
        { 9, 10 },  // Ivorn (slim) against Quillan (round)
        { 10, 9 },
        { 4, 6 },   // Penhold (short) against Tobrell (tall)
        { 6, 4 },
        { 5, 3 },   // Gorrin (stocky) against Elmond (average)
    };

    [Theory, MemberData(nameof(Pairings))]
    public void Fighters_stand_a_third_of_the_screen_tall_start_far_apart_and_reach_each_other_where_the_rules_stop_them(int fighter, int opponent)
    {
        var host = Begin(fighter, opponent);
        // The roots keep the scale the rules read the facing from; the drawing is what grows.
        Assert.Equal(new Vector3(-1f, 1f, 1f), Player.transform.localScale);
        Assert.Equal(Vector3.One, Ai.transform.localScale);
        foreach (var f in new[] { Player, Ai })
        {
            var tall = Body(f).size.Y;
            Assert.InRange(tall, 3.0f, 3.6f);
            Assert.Equal(ArenaContent.FloorY, Body(f).min.Y, 1);
            var fist = f.fist!.GetComponent<BoxCollider2D>()!.bounds.size;
            Assert.Equal(GameScene.FistZoneSize.X * GameScene.FighterScale, fist.X, 2);
        }

        // The opening distance puts the computer in its far zone (16:9).
        GameSceneTests.StandStill(Ai);
        host.Step();
        Assert.True(MarkerDistance >= FightRules.FarZone, $"the fight opens {MarkerDistance} apart, short of the far zone");

        // Walked in to the rules' limit, the bodies keep apart, and both blows of the player land.
        host.Input.KeyDown(Key.D);
        Assert.True(host.RunUntil(() => MarkerDistance < FightRules.WalkLimit + 0.05f && Player.rb!.velocity.X == 0f, 6), "the player walks up to the limit");
        host.Input.KeyUp(Key.D);
        host.Step(2);
        Assert.InRange(MarkerDistance, FightRules.WalkLimit - 0.1f, FightRules.WalkLimit);
        Assert.True(Body(Ai).min.X - Body(Player).max.X > 0.2f, "the bodies keep a gap at the walking limit");
        Blow(host, Player, Ai, fist: true);
        Blow(host, Player, Ai, fist: false);

        // At the far edge of the computer's close zone, its blows land on the player too.
        var ai = Ai.transform.position;
        Ai.transform.position = new Vector3(ai.X + (FightRules.CloseZone - 0.02f - MarkerDistance), ai.Y, ai.Z);
        host.Step(2);
        Assert.InRange(MarkerDistance, FightRules.CloseZone - 0.05f, FightRules.CloseZone);
        Blow(host, Ai, Player, fist: true);
        Blow(host, Ai, Player, fist: false);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>Asks for a punch or a kick of <paramref name="by"/> and waits for it to hurt <paramref name="on"/>.</summary>
    static void Blow(HeadlessHost host, CharacterMovement by, CharacterMovement on, bool fist)
    {
        var before = on.health;
        if (fist) by.attackfist = true; else by.legattack = true;
        Assert.True(host.RunUntil(() => on.health < before, 1f), $"{by.name}'s {(fist ? "punch" : "kick")} reaches {on.name}");
        // Let the blow's clip finish before the next.
        host.StepSeconds(0.7f);
    }

    [Fact]
    public void The_tallest_crown_stays_under_the_interface_at_the_top_of_a_jump()
    {
        // Tobrell is of the tallest build; the opponent's hat is no part of the check.
        var host = Begin(6, 14);
        GameSceneTests.StandStill(Ai);
        var pause = GameObject.Find("PausePlay")!.GetComponent<RectTransform>()!;
        var r = pause.rect;
        var screen = RectTransformUtility.CanvasToScreenPoint(pause.LocalToCanvas(new Vector2(r.center.X, r.yMin)));
        var hudBottom = Camera.main!.ScreenToWorldPoint(new Vector3(screen, 0f)).Y;

        var floorTop = Body(Player).max.Y;
        var apex = floorTop;
        host.Input.KeyDown(Key.W);
        host.StepSeconds(0.1f);
        host.Input.KeyUp(Key.W);
        Assert.True(host.RunUntil(() =>
        {
            apex = MathF.Max(apex, Body(Player).max.Y);
            return !Player.OnGround && Player.rb!.velocity.Y < 0f;
        }, 2f), "the player jumps");
        var hop = apex - floorTop;
        Assert.InRange(hop, 2.2f, 2.8f);
        // The head's hair and the rig's crown stand a little above the body box.
        Assert.True(apex + 0.2f < hudBottom, $"the crown reaches {apex + 0.2f}, the pause button starts at {hudBottom}");
    }

    [Fact]
    public void A_shadow_stays_on_the_floor_shrinks_in_a_jump_and_lies_under_a_knocked_out_fighter()
    {
        var host = Begin(0, 2);
        GameSceneTests.StandStill(Ai);
        var shadow = Player.GetComponentInChildren<ContactShadow>()!;
        var look = shadow.GetComponent<SpriteRenderer>()!;
        Assert.True(look.sortingOrder < FighterContent.FighterSortingOrder, "drawn under the fighters");
        float Width() => look.size!.Value.X * MathF.Abs(shadow.transform.lossyScale.X);
        host.Step();
        var standing = Width();
        var dark = look.color.A;
        Assert.Equal(ArenaContent.FloorY, shadow.transform.position.Y, 3);
        Assert.Equal(Player.transform.position.X, shadow.transform.position.X, 0);

        host.Input.KeyDown(Key.W);
        host.StepSeconds(0.1f);
        host.Input.KeyUp(Key.W);
        Assert.True(host.RunUntil(() => Player.rb!.velocity.Y < 0f && !Player.OnGround, 2f));
        Assert.Equal(ArenaContent.FloorY, shadow.transform.position.Y, 3);
        Assert.True(Width() < standing * 0.8f, "smaller under a fighter in the air");
        Assert.True(look.color.A < dark, "fainter under a fighter in the air");
        Assert.True(host.RunUntil(() => Player.OnGround, 2f));
        host.Step(2);
        Assert.Equal(standing, Width(), 1);

        // Knocked out, the player lies on its back, head to the left: the shadow stretches under the body there.
        host.Input.KeyDown(Key.D);
        Assert.True(host.RunUntil(() => MarkerDistance < FightRules.WalkLimit + 0.05f && Player.rb!.velocity.X == 0f, 6));
        host.Input.KeyUp(Key.D);
        Player.health = 0.5f;
        Ai.attackfist = true;
        Assert.True(host.RunUntil(() => GameManager.gameEnd, 1f), "the computer's punch knocks the player out");
        host.StepSeconds(1.5f);
        Assert.True(Width() > standing * 1.5f, $"the shadow of the fallen fighter is {Width()} wide, standing {standing}");
        Assert.True(shadow.transform.position.X < Player.transform.position.X, "it lies behind the soles, where the body fell");
        Assert.Empty(host.Log.Errors);
    }
}
