using System.Numerics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Audio;
using Filibuster.Content.Fighters;
using Filibuster.Fight;
using Filibuster.Frontend;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Scenes;

/// <summary>
/// The fight, "GameScene": the arena, the floor and walls, the spawn points, the fight manager with every fighter
/// template, the voices and the sound bank, the fight screen's controls and panels, and the tutorial on top.
/// What the manager finds in the saved keys decides who fights where.
/// </summary>
public static partial class GameScene
{
    public const string Name = SceneNames.GameScene;

    /// <summary>How far in from the screen edges the fighters start, in world units (hips to the edge).</summary>
    public const float SpawnInset = 2.4f;
    /// <summary>The fighters never start further apart than this from the middle, whatever the window.</summary>
    public const float SpawnMaxX = 6.5f;
    /// <summary>The fighters drop this far onto the floor at the start, so their first landing happens in play.</summary>
    public const float SpawnDrop = 0.05f;
    /// <summary>
    /// The fight music's gain (about -3 dB): the voice lines are mastered a little louder than the music and this keeps
    /// them clearly on top; while a line is spoken the mixer ducks the music further.
    /// </summary>
    public const float MusicVolume = 0.7f;

    public static void Register(Engine engine) => engine.RegisterScene(Name, Build);

    /// <summary>The x of the player's spawn point (negative) for a camera of this half width; the computer's is its mirror.</summary>
    public static float SpawnX(float halfWidth) => -MathF.Max(1.5f, MathF.Min(SpawnMaxX, halfWidth - SpawnInset));

    public static void Build()
    {
        // The arena is the fight's largest picture: the host may make it while the rest of the scene is built.
        var request = FightRequest.Read();
        if (request.spawns && request.arena >= 0 && request.arena < ArenaContent.Count) Engine.Require().Render.PrepareBackdrop(ArenaContent.Backdrop(request.arena));

        // Fists, feet, held weapons and projectiles touch the fighters' bodies and nothing else.
        Physics2D.IgnoreLayerCollision(AttackLayer, AttackLayer);
        Physics2D.IgnoreLayerCollision(AttackLayer, 0);

        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Rgba(12, 14, 24);

        var ground = new GameObject("Ground") { tag = Tags.ground };
        ground.transform.position = new Vector3(0f, ArenaContent.FloorY - 0.5f, 0f);
        var floor = ground.AddComponent<BoxCollider2D>();
        floor.size = new Vector2(80f, 1f);
        floor.friction = 0.4f;

        var borders = new GameObject("Borders");
        borders.AddComponent<Borders>().colDepth = 4f;

        var x = SpawnX(camera.HalfWidth);
        var playerspawn = new GameObject("PlayerSpawn");
        playerspawn.transform.position = new Vector3(x, ArenaContent.FloorY + SpawnDrop, 0f);
        var aispawn = new GameObject("AiSpawn");
        aispawn.transform.position = new Vector3(-x, ArenaContent.FloorY + SpawnDrop, 0f);

        // The bank first: the tutorial takes its music from it when it is created.
        var bank = new GameObject("Sounds").AddComponent<Sounds>();
        FillBank(bank);

        var voices = new GameObject("CharacterSounds");
        // A line turns the music down while it is spoken.
        voices.AddComponent<AudioSource>().ducksOthers = true;
        var cs = voices.AddComponent<CharacterSounds>();
        cs.charstart = Voices(VoiceLines.Kind.start);
        cs.charwin = Voices(VoiceLines.Kind.win);
        cs.charlose = Voices(VoiceLines.Kind.lose);

        var managerObject = new GameObject("GameManager");
        // The manager's source plays the music (and the closing applause): a little under the voice lines' level.
        var music = managerObject.AddComponent<AudioSource>();
        music.duckable = true;
        music.volume = MusicVolume;
        var gm = managerObject.AddComponent<GameManager>();
        gm.playerspawn = playerspawn;
        gm.aispawn = aispawn;
        gm.fighters = new Template?[Roster.Count];
        gm.sprites = new Sprite?[Roster.Count];
        gm.specialpics = new Sprite?[Roster.Count];
        for (var i = 0; i < Roster.Count; i++)
        {
            gm.fighters[i] = FighterTemplate(i);
            gm.sprites[i] = FighterContent.Portrait(i);
            gm.specialpics[i] = FighterContent.SpecialIcon(i);
        }
        gm.backgrounds = new Sprite?[ArenaContent.Count];
        for (var i = 0; i < ArenaContent.Count; i++) gm.backgrounds[i] = ArenaContent.Backdrop(i);
        gm.winOrlose = new Sprite?[] { Content.Interface.UiSkin.WinBanner, Content.Interface.UiSkin.LoseBanner };
        gm.playpause = new Sprite?[] { Content.Interface.UiSkin.PlayIcon, Content.Interface.UiSkin.PauseIcon };

        BuildBackdrop(gm);
        var menu = BuildHud(gm);
        var keys = managerObject.AddComponent<FightKeys>();
        keys.manager = gm;
        keys.menu = menu;
        managerObject.AddComponent<FocusPause>().manager = gm;
        BuildVersus(managerObject, gm, keys, menu);
        // After the manager, so the fighters (and their projectiles) are there when it starts.
        var warmer = new GameObject("PoolWarmer").AddComponent<PoolWarmer>();
        warmer.effects = Array.ConvertAll(Effects.Names, Effect);
        new GameObject("HitImpact").AddComponent<HitImpact>().knockOutEffect = Effect(Effects.KnockOut);
        BuildTutorial();
    }

    static AudioClip?[] Voices(VoiceLines.Kind kind)
    {
        var lines = new AudioClip?[Roster.Count];
        for (var i = 0; i < lines.Length; i++) lines[i] = VoiceLines.Get(i, kind);
        return lines;
    }

    static void FillBank(Sounds bank)
    {
        bank.background = SoundBank.Get(SoundBank.background);
        bank.punch = new AudioClip?[] { SoundBank.Punch(0), SoundBank.Punch(1), SoundBank.Punch(2) };
        bank.block = SoundBank.Get(SoundBank.block);
        bank.broke = SoundBank.Get(SoundBank.broke);
        bank.aplause = SoundBank.Get(SoundBank.aplause);
        bank.lose = SoundBank.Get(SoundBank.lose);
        bank.specialme = SoundBank.Get(SoundBank.specialme);
        bank.specialai = SoundBank.Get(SoundBank.specialai);
        bank.trevaneWepSound = SoundBank.Get(SoundBank.trevaneWepSound);
        bank.kardelWepSound = SoundBank.Get(SoundBank.kardelWepSound);
        bank.nimbelWepSound = SoundBank.Get(SoundBank.nimbelWepSound);
    }
}
