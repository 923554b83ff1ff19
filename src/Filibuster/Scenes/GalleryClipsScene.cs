using System.Numerics;
using Filibuster.Content.Fighters;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Scenes;

/// <summary>
/// A development scene for judging motion: every clip of one fighter playing side by side, then strips of one clip
/// frozen at frames 1/30 s apart. The fighter is the saved FighterChoose (--set FighterChoose=N) until ←/→ change it.
/// </summary>
public static class GalleryClipsScene
{
    public const string Name = "GalleryClips";

    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().backgroundColor = new Rgba(206, 210, 220);
        new GameObject("GalleryClips").AddComponent<GalleryClips>();
    }
}

/// <summary>
/// Page 1 plays every clip of the fighter; the other pages are frame strips, the knock-out and the jump (with its
/// landing) among the first. ←/→ (A/D) change the fighter, ↑/↓ (W/S) or a click the page; pages also turn by themselves.
/// </summary>
public sealed class GalleryClips : Behaviour
{
    public const float PageSeconds = 5f;
    /// <summary>Frames of a strip are this far apart in time.</summary>
    public const float StripStep = 1f / 30f;

    static readonly string[] StripOrder =
    {
        FighterAnimations.PunchState, FighterAnimations.KickState, FighterAnimations.WalkState, FighterAnimations.JumpState, FighterAnimations.DieState,
        FighterAnimations.HitState, FighterAnimations.LowKickState, FighterAnimations.IdleState, FighterAnimations.BlockState, FighterAnimations.ThrowState,
        FighterAnimations.SwingState, FighterAnimations.PistolState, FighterAnimations.SpeakState,
    };

    static readonly Rgba Ink = new(24, 26, 38);

    public int fighter { get; private set; }
    public int page { get; private set; } = -1;
    public static int PageCount => StripOrder.Length + 1;
    GameObject? root;
    float shownAt;

    protected override void Start()
    {
        fighter = Prefs.Index(Keys.FighterChoose, Roster.Count);
        Show(fighter, 0);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) Show(fighter + 1, page);
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) Show(fighter - 1, page);
        else if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S) || Input.GetMouseButtonDown(0)) Show(fighter, page + 1);
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W)) Show(fighter, page - 1);
        else if (Time.time - shownAt >= PageSeconds) Show(fighter, page + 1);
    }

    /// <summary>Shows a page of a fighter (both wrap around).</summary>
    public void Show(int index, int next)
    {
        fighter = ((index % Roster.Count) + Roster.Count) % Roster.Count;
        page = ((next % PageCount) + PageCount) % PageCount;
        shownAt = Time.time;
        if (root != null) Destroy(root);
        root = new GameObject("page");
        var look = Looks.Get(fighter);
        var what = page == 0 ? "every clip" : $"{StripOrder[page - 1]}, frames 1/30 s apart";
        Label($"{Roster.Get(fighter).identifier} ({look.build}, moves {look.motion}): {what}   ({page + 1}/{PageCount}; ←/→ fighter, ↑/↓ page)",
            new Vector2(0, 4.55f), 0.32f, true);
        if (page == 0) EveryClip();
        else Strip(StripOrder[page - 1]);
    }

    void EveryClip()
    {
        var clips = FighterAnimations.Clips(fighter);
        for (var i = 0; i < StripOrder.Length; i++)
        {
            // Seven a row, room to the right of each for a knocked-out fighter lying at full length.
            var state = StripOrder[i];
            var at = new Vector2(-7.6f + (i % 7) * 2.45f, 1.1f - (i / 7) * 4.5f);
            var go = new GameObject(state);
            go.transform.SetParent(root!.transform, false);
            go.transform.localPosition = new Vector3(at, 0);
            go.transform.localScale = new Vector3(1.05f, 1.05f, 1f);
            FighterContent.BuildPuppet(go, fighter);
            var looper = go.AddComponent<ClipLooper>();
            looper.state = state;
            looper.length = clips[state].length;
            Label($"{state} {clips[state].length:0.00}s", at + new Vector2(0, -0.35f), 0.24f, true);
        }
    }

    void Strip(string state)
    {
        var clip = FighterAnimations.Clips(fighter)[state];
        var frames = (int)MathF.Floor(clip.length / StripStep + 1e-3f) + 1;
        // The jump's clip ends in the air; the landing that follows it is drawn by FighterLanding, shown after it.
        var landing = state == FighterAnimations.JumpState ? (int)MathF.Ceiling(FighterLanding.Duration / StripStep) : 0;
        var total = frames + landing;
        var lying = state == FighterAnimations.DieState;
        // As large as the page allows: about a dozen standing frames a row, fewer of the fallen body, which is long.
        var perRow = lying ? 7 : (total + (total + 11) / 12 - 1) / ((total + 11) / 12);
        var rows = (total + perRow - 1) / perRow;
        var rowHeight = MathF.Min(8.4f / rows, 4.2f);
        var step = 17f / perRow;
        var scale = MathF.Min(rowHeight * 0.8f / FighterBody.For(Looks.Get(fighter).build).height, step / (lying ? 2.3f : 1.35f));
        var top = 4.1f - (8.4f - rows * rowHeight) * 0.5f;
        var feel = FighterAnimations.Feel.For(Looks.Get(fighter).motion);
        for (var k = 0; k < total; k++)
        {
            var at = new Vector2(-8.5f + (k % perRow + (lying ? 0.3f : 0.5f)) * step, top - rowHeight * (k / perRow + 1) + 0.3f);
            var go = new GameObject($"{state}{k}");
            go.transform.SetParent(root!.transform, false);
            go.transform.localPosition = new Vector3(at, 0);
            go.transform.localScale = new Vector3(scale, scale, 1f);
            var renderer = go.AddComponent<PuppetRenderer>();
            renderer.rig = FighterContent.Rig(fighter);
            renderer.sortingOrder = FighterContent.FighterSortingOrder;
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = FighterAnimations.Controller(fighter);
            go.AddComponent<EventSink>();
            float t;
            if (k < frames)
            {
                t = MathF.Min(k * StripStep, clip.length - 1e-3f);
                Freeze(animator, state, t / clip.length);
            }
            else
            {
                t = (k - frames) * StripStep;
                Freeze(animator, FighterAnimations.IdleState, 0f);
                renderer.squash = FighterLanding.Shape(t, 0.07f * feel.weight, feel.spring);
            }
            // Below the soles; the falling body's feet swing a little under them.
            Label(k < frames ? $"{t:0.000}" : $"land {t:0.00}", at + new Vector2(0, lying ? -0.32f : -0.2f), 0.17f, false);
        }
    }

    /// <summary>Holds an animator in a state at a point of its clip: stopped, with the flags that keep the state on.</summary>
    static void Freeze(Animator a, string state, float normalized)
    {
        a.speed = 0f;
        a.SetFloat(FighterAnimations.Walk, state == FighterAnimations.WalkState ? 1f : 0f);
        a.SetBool(FighterAnimations.Jump, state == FighterAnimations.JumpState);
        a.SetBool(FighterAnimations.Block, state == FighterAnimations.BlockState);
        a.Play(state, normalized);
    }

    void Label(string text, Vector2 at, float size, bool bold)
    {
        var go = new GameObject("label");
        go.transform.SetParent(root!.transform, false);
        go.transform.localPosition = new Vector3(at, 0);
        var t = go.AddComponent<TextRenderer>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.color = Ink;
        t.sortingOrder = 400;
    }

    /// <summary>Takes the clips' events: nothing here answers them, and the fight's receivers are not on these puppets.</summary>
    sealed class EventSink : Behaviour, IAnimationEventReceiver
    {
        public void OnAnimationEvent(AnimationEvent e) { }
    }

    /// <summary>Plays one state again and again, with a breath between, releasing the held ones so their ends show.</summary>
    sealed class ClipLooper : Behaviour, IAnimationEventReceiver
    {
        public string state = "";
        public float length;
        Animator? animator;
        float next;
        bool holding;

        protected override void Start()
        {
            animator = GetComponent<Animator>();
            next = Time.time;
        }

        protected override void Update()
        {
            var a = animator;
            if (a == null || Time.time < next) return;
            switch (state)
            {
                case FighterAnimations.IdleState: next = float.MaxValue; break;
                case FighterAnimations.WalkState: a.SetFloat(FighterAnimations.Walk, 1f); next = float.MaxValue; break;
                case FighterAnimations.JumpState or FighterAnimations.BlockState:
                    // Held while the flag is up; let go, it returns to idle (a jump with its landing).
                    holding = !holding;
                    a.SetBool(state == FighterAnimations.JumpState ? FighterAnimations.Jump : FighterAnimations.Block, holding);
                    next = Time.time + (holding ? length + 0.25f : 0.7f);
                    break;
                default:
                    a.Play(state, 0f);
                    next = Time.time + length + (state == FighterAnimations.DieState ? 1.2f : 0.5f);
                    break;
            }
        }

        // The page's puppets fight nobody: their clips' events are let go.
        public void OnAnimationEvent(AnimationEvent e) { }
    }
}
