/*
 * Exercises the animation system frame by frame on a headless host with a fixed frame time, so
 * state times can be worked out by hand. Build puts a Recorder and an Animator on one object and
 * returns them in a Rig without running a frame, which leaves the first step to the test. The
 * tests cover transitions and their conditions, state hooks, clip events, key sampling and poses,
 * and the handling of unknown names. Event checks read the Recorder, hook checks read the
 * animator's own copy of HookLog, and most others compare State and StateTime after a counted
 * number of steps.
 */
using Filibuster.Platform;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Tests.Platform;

public class AnimationTests
{
    /// <summary>Records what reaches an object: clip events with the state time they fired at, and state hooks.</summary>
    sealed class Recorder : Behaviour, IAnimationEventReceiver
    {
        public readonly List<(string name, double at, int frame)> events = new();
        public Action<AnimationEvent>? onEvent;

        public void OnAnimationEvent(AnimationEvent e)
        {
            // The state is read inside the callback, so the recorded time is the moment at which
            // the event fires and not the end of the frame. For a looping clip it keeps growing
            // past the clip length.
            var info = GetComponent<Animator>()!.GetCurrentAnimatorStateInfo();
            events.Add((e.functionName, info.normalizedTime * info.length, Time.frameCount));
            // Runs after the event has been recorded, so a test can change the animator from
            // within the callback and still find the event in the list.
            onEvent?.Invoke(e);
        }
    }

    /// <summary>
    /// Animators run a copy of the instance given to State, so counts have to be read through
    /// GetBehaviour and not from the object the test created.
    /// </summary>
    sealed class HookLog : StateMachineBehaviour
    {
        public List<string> log = new();
        public int enters;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { enters++; log.Add("enter " + stateInfo.name); }
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) => log.Add("update " + stateInfo.name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => log.Add("exit " + stateInfo.name);
    }

    sealed class Rig
    {
        public required HeadlessHost host;
        public required GameObject obj;
        public required Animator animator;
        public required Recorder recorder;
        public string State => animator.GetCurrentAnimatorStateInfo().name;
        /// <summary>
        /// Seconds of clip time since the state was entered. A looping state goes on counting over
        /// its passes, so the value can exceed the clip length.
        /// </summary>
        public double StateTime => animator.GetCurrentAnimatorStateInfo().normalizedTime * animator.GetCurrentAnimatorStateInfo().length;
    }

    static Rig Build(AnimatorController controller, float frameTime = 0.1f)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime });
        GameObject? obj = null;
        host.Register("test", () =>
        {
            obj = new GameObject("fighter");
            obj.AddComponent<Recorder>();
            obj.AddComponent<Animator>().runtimeAnimatorController = controller;
        }).Load("test");
        // Load has already run the builder by now, so obj is set, but no frame has been stepped.
        // Tests can set parameters that the first frame will see.
        return new Rig { host = host, obj = obj!, animator = obj!.GetComponent<Animator>()!, recorder = obj.GetComponent<Recorder>()! };
    }

    static AnimationClip Clip(string name, float length, bool loop = false) => new(name, length, loop);

    // ---------------------------------------------------------------- transitions

    [Fact]
    public void TriggerIsConsumedByOneTransitionAndWaitsUntilOneCanTakeIt()
    {
        var c = new AnimatorController()
            .Trigger("jump").Bool("crouching")
            .State("idle", Clip("idle", 1f, loop: true))
            .State("crouch", Clip("crouch", 1f, loop: true))
            .State("jump", Clip("jump", 0.3f))
            .Transition("idle", "jump", t => t.If("jump"))
            .Transition("idle", "crouch", t => t.If("crouching"))
            .Transition("crouch", "idle", t => t.IfNot("crouching"))
            .Transition("jump", "idle", t => t.ExitTime(1f));
        var rig = Build(c);

        rig.animator.SetBool("crouching", true);
        rig.host.Step();
        Assert.Equal("crouch", rig.State);

        // Crouch has no way to jump: the trigger is kept until idle can use it.
        rig.animator.SetTrigger("jump");
        rig.host.Step(3);
        Assert.Equal("crouch", rig.State);
        Assert.True(rig.animator.GetBool("jump"));

        rig.animator.SetBool("crouching", false);
        // Leaving crouch takes this frame, and the waiting trigger is used on the next one, when
        // idle offers a way to jump.
        rig.host.Step();
        Assert.Equal("idle", rig.State);
        rig.host.Step();
        Assert.Equal("jump", rig.State);
        Assert.False(rig.animator.GetBool("jump"));

        // Setting it twice before a frame still makes one jump: after it ends, idle stays idle.
        rig.host.Step(5);
        Assert.Equal("idle", rig.State);
        rig.animator.SetTrigger("jump");
        rig.animator.SetTrigger("jump");
        rig.host.Step();
        Assert.Equal("jump", rig.State);
        // Five frames are 0.5 s, enough for the 0.3 s jump to end and return to idle by its exit
        // time.
        rig.host.Step(5);
        Assert.Equal("idle", rig.State);

        // A trigger that is reset before a frame runs leaves nothing for the transition to take.
        rig.animator.SetTrigger("jump");
        rig.animator.ResetTrigger("jump");
        rig.host.Step();
        Assert.Equal("idle", rig.State);
    }

    /// <summary>
    /// Columns are parameter type, comparison, threshold, value set and whether the transition is
    /// taken. Greater and Less are strict, so a value equal to the threshold does not pass. For
    /// Bool rows the value 1 or 0 stands for true or false, and the threshold plays no part.
    /// </summary>
    public static TheoryData<AnimatorControllerParameterType, AnimatorConditionMode, float, float, bool> Conditions => new()
    {
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equal, 2, 2, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equal, 2, 3, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2, 3, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2, 2, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2, 3, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2, 2, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2, 1, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2, 2, false },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0, 1, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0, 0, false },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0, 0, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0, 1, false },
    };

    [Theory, MemberData(nameof(Conditions))]
    public void ConditionDecidesTheTransition(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        // The parameter starts on the other side of the test, so only the value set here can open it.
        var c = new AnimatorController();
        c.AddParameter("p", type);
        c.State("a", Clip("a", 1f, loop: true)).State("b", Clip("b", 1f, loop: true))
         .Transition("a", "b", t => t.When(mode, "p", threshold));
        // These four comparisons would already hold for a parameter left at false or 0, and the
        // state would change before the test sets anything. Their starting values are therefore
        // chosen to fail: for Int Less 2 the parameter starts at 5, and for NotEqual 2 it starts
        // at 2.
        if (type == AnimatorControllerParameterType.Bool && mode == AnimatorConditionMode.IfNot) c.Bool("p", true);
        if (type == AnimatorControllerParameterType.Int && mode == AnimatorConditionMode.NotEqual) c.Int("p", 2);
        if (type == AnimatorControllerParameterType.Int && mode == AnimatorConditionMode.Less) c.Int("p", 5);
        if (type == AnimatorControllerParameterType.Float && mode == AnimatorConditionMode.Less) c.Float("p", 5f);
        var rig = Build(c);
        rig.host.Step();
        // Confirms that the transition is still closed, so a later move to b can come only from
        // the value set below.
        Assert.Equal("a", rig.State);

        switch (type)
        {
            case AnimatorControllerParameterType.Float: rig.animator.SetFloat("p", value); break;
            case AnimatorControllerParameterType.Int: rig.animator.SetInteger("p", (int)value); break;
            default: rig.animator.SetBool("p", value != 0); break;
        }
        rig.host.Step();
        Assert.Equal(taken ? "b" : "a", rig.State);
    }

    /// <summary>
    /// The parameter is a Bool, which is not used up by a transition, so the condition holds in all
    /// four frames. Without ToSelf the state is entered once and left running; with it, each frame
    /// enters the state again, giving four entries.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 4)]
    public void AnyStateTransitionRestartsItsOwnTargetOnlyWhenAllowed(bool toSelf, int expectedEnters)
    {
        var hooks = new HookLog();
        var c = new AnimatorController()
            .Bool("hurt")
            .State("idle", Clip("idle", 1f, loop: true))
            .State("hit", Clip("hit", 1f, loop: true), 1f, hooks)
            .AnyState("hit", t => t.If("hurt").ToSelf(toSelf));
        var rig = Build(c);
        rig.animator.SetBool("hurt", true);
        rig.host.Step(4);

        Assert.Equal("hit", rig.State);
        Assert.Equal(expectedEnters, rig.animator.GetBehaviour<HookLog>()!.enters);
        // Re-entered every frame it sits at the start of the frame's advance; otherwise it has run four frames.
        Assert.Equal(toSelf ? 0.1 : 0.4, rig.StateTime, 5);
    }

    [Fact]
    public void ExitTimeTransitionHappensMidFrameAndHandsOnTheRestOfTheFrame()
    {
        var c = new AnimatorController()
            .State("punch", Clip("punch", 0.25f))
            .State("idle", Clip("idle", 1f, loop: true))
            .Transition("punch", "idle", t => t.ExitTime(1f));
        var rig = Build(c);

        // Two frames bring punch to 0.2 s of its 0.25 s. The third would reach 0.3 s, so the state
        // changes at 0.25 and idle receives the remaining 0.05 s.
        rig.host.Step(2);
        Assert.Equal("punch", rig.State);
        rig.host.Step();
        Assert.Equal("idle", rig.State);
        Assert.Equal(0.05, rig.StateTime, 5);
    }

    [Fact]
    public void ExitTimeWaitsForItsConditions()
    {
        // Non-looping: once the exit time is passed it stays reached, so the transition follows the condition.
        // Looping below 1: the exit point comes round each pass and is only taken on a pass where the condition holds.
        var c = new AnimatorController()
            .Bool("go")
            .State("once", Clip("once", 0.3f))
            .State("cycle", Clip("cycle", 0.5f, loop: true))
            .State("end", Clip("end", 1f, loop: true))
            .Transition("once", "cycle", t => t.ExitTime(0.5f).If("go"))
            .Transition("cycle", "end", t => t.ExitTime(0.5f).IfNot("go"));
        var rig = Build(c);

        // Six frames run the 0.3 s clip for twice its length. The exit point at 0.15 s is long
        // past, but the state stays because "go" is still false.
        rig.host.Step(6);
        Assert.Equal("once", rig.State);
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo().normalizedTime > 1f);
        rig.animator.SetBool("go", true);
        rig.host.Step();
        Assert.Equal("cycle", rig.State);

        // Cycle's frames end at 0.1, 0.2, 0.3 ...; its exit point 0.25 passes once with "go" still set.
        rig.host.Step(2);
        rig.animator.SetBool("go", false);
        // Four frames take cycle from 0.3 to 0.7 s, over the loop point at 0.5 but short of the
        // next exit point at 0.75. The fifth frame reaches 0.8, crosses it with "go" now false,
        // and hands 0.05 s on to the end state.
        rig.host.Step(4);
        Assert.Equal("cycle", rig.State);
        rig.host.Step();
        Assert.Equal("end", rig.State);
        Assert.Equal(0.05, rig.StateTime, 5);
    }

    [Fact]
    public void StateHooksRunInOrderAcrossTriggerAndExitTimeTransitions()
    {
        // One instance is given to both states, so a single log shows the order of their hooks.
        var a = new HookLog();
        var c = new AnimatorController()
            .Trigger("go")
            .State("a", Clip("a", 1f, loop: true), 1f, a)
            .State("b", Clip("b", 0.15f), 1f, a)
            .AnyState("b", t => t.If("go"))
            .Transition("b", "a", t => t.ExitTime(1f));
        var rig = Build(c);
        var log = rig.animator.GetBehaviour<HookLog>()!.log;

        rig.host.Step();
        rig.animator.SetTrigger("go");
        // In the first of these frames the trigger moves a to b, and a gets its exit without
        // another update. In the second, b reaches its end at 0.15 s inside the frame, so its exit
        // and the entry and update of a fall together.
        rig.host.Step(2);
        Assert.Equal(new[]
        {
            "enter a", "update a",
            "exit a", "enter b", "update b",
            "exit b", "enter a", "update a",
        }, log);
    }

    [Fact]
    public void EachAnimatorGetsItsOwnCopyOfTheStateBehaviours()
    {
        var shared = new HookLog();
        var c = new AnimatorController().State("a", Clip("a", 1f, loop: true), 1f, shared);
        var rig = Build(c);
        // The second animator uses the same controller object, so anything kept on the controller
        // itself would be shared between the two.
        var second = new GameObject("other").AddComponent<Animator>();
        second.runtimeAnimatorController = c;
        rig.host.Step(3);

        var mine = rig.animator.GetBehaviour<HookLog>()!;
        var theirs = second.GetBehaviour<HookLog>()!;
        Assert.NotSame(mine, theirs);
        Assert.Equal(1, mine.enters);
        Assert.Equal(1, theirs.enters);
        // The instance handed to the controller serves as a template and receives no hooks itself.
        Assert.Equal(0, shared.enters);
    }

    // ---------------------------------------------------------------- clip events

    public static TheoryData<float, float> EventFrames => new()
    {
        // frame time, state speed: 0.1 s of clip per frame, then jumps of 0.35 s and 0.5 s over several events
        { 0.1f, 1f },
        { 1f / 60f, 1f },
        { 0.07f, 5f },
        { 0.1f, 5f },
    };

    [Theory, MemberData(nameof(EventFrames))]
    public void ClipEventsFireOnceInOrderInTheFrameThatReachesThem(float frameTime, float speed)
    {
        // Events sit at both ends of the clip, to check that neither the first nor the last
        // instant is missed. The pair at 0.13 and 0.14 lies so close together that one frame can
        // reach both, which tests their order within a frame.
        var clip = Clip("swing", 1f)
            .Event(0f, "start").Event(0.13f, "a").Event(0.14f, "b").Event(0.61f, "c").Event(1f, "end");
        var c = new AnimatorController().State("swing", clip, speed);
        var rig = Build(c, frameTime);
        // Runs for twice the clip's playing time plus two frames. An event that fired again after
        // this non-looping clip had ended would then show up in the list.
        rig.host.Step((int)MathF.Ceiling(2f / (frameTime * speed)) + 2);

        var got = rig.recorder.events;
        Assert.Equal(new[] { "start", "a", "b", "c", "end" }, got.Select(e => e.name));
        var perFrame = (double)frameTime * speed;
        foreach (var (name, at, frame) in got)
        {
            var t = clip.events.First(e => e.functionName == name).time;
            // The recorded time must be the event's own time even if the frame ends well beyond
            // it.
            Assert.Equal(t, at, 5);
            // Frame 1 covers clip time [0, perFrame], frame n (perFrame*(n-1), perFrame*n].
            var expectedFrame = Math.Max(1, (int)Math.Ceiling(t / perFrame - 1e-9));
            Assert.Equal(expectedFrame, frame);
        }
    }

    [Theory]
    [InlineData(0.05f, 1f)]   // less than a pass per frame
    [InlineData(1f / 60f, 3f)]
    [InlineData(0.1f, 2.5f)]  // more than a pass per frame
    public void LoopingClipFiresItsEventsOnEveryPass(float frameTime, float speed)
    {
        const float length = 0.2f;
        // The events at 0 and 0.2 meet at each loop point, where "cycle" ends one pass and "stepL"
        // begins the next. They must fire in that order.
        var clip = Clip("walk", length, loop: true).Event(0f, "stepL").Event(0.1f, "stepR").Event(0.2f, "cycle");
        var rig = Build(new AnimatorController().State("walk", clip, speed), frameTime);
        // At 0.05 s of clip time per frame, 37 frames reach 1.85 s, which is nine full passes and
        // part of a tenth. The last row advances 0.25 s per frame and reaches 9.25 s, crossing at
        // least one loop point in each frame.
        rig.host.Step(37);

        // The state time runs on over the passes, so it can be used to list each event due so far,
        // pass by pass.
        var end = rig.StateTime;
        var expected = new List<(string, double)>();
        for (var k = 0; k * length <= end + 1e-9; k++)
            foreach (var e in clip.events)
                if (k * length + e.time <= end - 1e-6) expected.Add((e.functionName, k * length + e.time));
        var got = rig.recorder.events;
        Assert.Equal(expected.Select(e => e.Item1), got.Take(expected.Count).Select(e => e.name));
        for (var i = 0; i < expected.Count; i++) Assert.Equal(expected[i].Item2, got[i].at, 4);
        Assert.True(got.Count - expected.Count <= 3, "only events at the very end may be in doubt");
    }

    [Fact]
    public void AFrameOverManyLoopsFiresOnlyTheLastFewPasses()
    {
        var clip = Clip("spin", 0.1f, loop: true).Event(0.05f, "tick");
        // At speed 10 a frame of 0.1 s covers 1 s of clip time, which is ten passes of this 0.1 s
        // clip.
        var rig = Build(new AnimatorController().State("spin", clip, 10f));
        rig.host.Step(); // ten passes in one frame
        var ticks = rig.recorder.events;
        Assert.Equal(Animator.MaxLoopPassesPerFrame, ticks.Count);
        // The tick of the tenth pass lies at 0.9 + 0.05 = 0.95. Counting back 0.1 s per pass from
        // there shows that the passes dropped are the earliest ones, not the latest.
        Assert.Equal(0.95, ticks[^1].at, 5);
        Assert.Equal(0.95 - 0.1 * (Animator.MaxLoopPassesPerFrame - 1), ticks[0].at, 5);
    }

    [Fact]
    public void EventsReachEnabledReceiversOnlyAndAReceiverCanChangeTheState()
    {
        // Both events fall inside the first frame of 0.1 s. The handler switches to stagger at
        // "hit", so "after" belongs to a state that has been left and must not fire.
        var clip = Clip("attack", 1f).Event(0.05f, "hit").Event(0.08f, "after");
        var c = new AnimatorController().State("attack", clip).State("stagger", Clip("stagger", 1f));
        var rig = Build(c);
        // A second receiver on the same object, disabled before the first frame, so it must be
        // passed over while the enabled one is served.
        var off = rig.obj.AddComponent<Recorder>();
        off.enabled = false;
        rig.recorder.onEvent = e => { if (e.functionName == "hit") rig.animator.Play("stagger"); };

        rig.host.Step(3);
        Assert.Equal(new[] { "hit" }, rig.recorder.events.Select(e => e.name));
        Assert.Empty(off.events);
        Assert.Equal("stagger", rig.State);
    }

    [Fact]
    public void HiddenObjectsAnimatorHoldsStillAndFiresNothing()
    {
        var clip = Clip("idle", 1f, loop: true).Event(0.5f, "blink");
        var rig = Build(new AnimatorController().State("idle", clip));
        rig.host.Step(2);
        var before = rig.StateTime;

        rig.obj.SetActive(false);
        // Ten frames would add a full second and pass the event at 0.5, so both an unchanged time
        // and an empty list show that the animator stood still.
        rig.host.Step(10);
        Assert.Equal(before, rig.StateTime);
        Assert.Empty(rig.recorder.events);

        rig.obj.SetActive(true);
        // The clip goes on from 0.2 s and reaches 0.6 s, crossing the event at 0.5 once. The
        // hidden time is not made up for.
        rig.host.Step(4);
        Assert.Equal(before + 0.4, rig.StateTime, 5);
        Assert.Single(rig.recorder.events);
    }

    // ---------------------------------------------------------------- poses

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.125f, 2.5f)]
    [InlineData(KeyInterpolation.Step, 0.125f, 0f)]
    [InlineData(KeyInterpolation.Ease, 0.125f, 1.5625f)] // smoothstep(0.25) * 10
    [InlineData(KeyInterpolation.Linear, 0.5f, 10f)]
    [InlineData(KeyInterpolation.Linear, 2f, 4f)]      // past the end: the last key holds
    public void ClipSamplesItsKeys(KeyInterpolation mode, float time, float expected)
    {
        // At 0.125 s the sample lies a quarter of the way from the key 0 to the key 10. Linear
        // gives 2.5, Step still holds 0, and Ease gives 0.25² × (3 − 0.5) × 10 = 1.5625.
        var clip = Clip("k", 1f).Interpolation(mode).Key("t.a", 0f, 0f).Key("t.a", 0.5f, 10f).Key("t.a", 1f, 4f);
        Assert.Equal(expected, clip.Sample("t.a", time), 4);
    }

    [Fact]
    public void SmoothKeysPassThroughEveryKeyWithoutOvershoot()
    {
        // The arguments after the channel name are pairs of time and value. The small rise from 10
        // to 10.5 before the steep fall to -5 is where a smooth curve would easily swing above its
        // keys.
        var clip = Clip("s", 1f).Keys("t.s", 0f, 0f, 0.2f, 10f, 0.4f, 10.5f, 0.7f, -5f, 1f, 0f);
        foreach (var (t, v) in new[] { (0f, 0f), (0.2f, 10f), (0.4f, 10.5f), (0.7f, -5f), (1f, 0f) })
            Assert.Equal(v, clip.Sample("t.s", t), 4);
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var v = clip.Sample("t.s", t);
            // The lowest and highest keys bound the curve, with a small margin for float rounding.
            Assert.InRange(v, -5.0001f, 10.5001f);
        }
        // Between keys of the same value the curve stays flat rather than bulging.
        var flat = Clip("f", 1f).Keys("t.f", 0f, 3f, 0.5f, 3f, 1f, 8f);
        Assert.Equal(3f, flat.Sample("t.f", 0.25f), 4);
    }

    [Fact]
    public void LoopingClipWrapsFromItsLastKeyToItsFirst()
    {
        var clip = Clip("l", 1f, loop: true).Interpolation(KeyInterpolation.Linear).Key("t.l", 0f, 0f).Key("t.l", 0.5f, 10f);
        // The last key is at 0.5 and the clip is 1 s long, so 0.75 lies halfway along the way back
        // from 10 to 0. 1.25 is 0.25 s into the second pass, halfway up to the key at 0.5, and
        // gives 5 as well.
        Assert.Equal(5f, clip.Sample("t.l", 0.75f), 4);
        Assert.Equal(5f, clip.Sample("t.l", 1.25f), 4);
        Assert.Equal(0f, clip.Sample("t.l", 2f), 4);
    }

    [Fact]
    public void AClipSampledBeforeItsKeysOrLoopFlagChangeSamplesAsOneBuiltThatWay()
    {
        static AnimationClip Fresh(bool loop, bool extra)
        {
            var c = new AnimationClip("c", 1f, loop).Keys("t.c", 0f, 0f, 0.3f, 6f, 0.6f, 2f);
            return extra ? c.Key("t.c", 0.8f, 9f) : c;
        }
        var clip = Fresh(loop: false, extra: false);
        // The times past 1 matter for the loop flag, since a looping clip wraps there and a
        // finished one holds its last key.
        var times = new[] { 0f, 0.1f, 0.45f, 0.7f, 0.9f, 1.3f, 1.95f };
        void Same(AnimationClip reference)
        {
            // Compares without a tolerance, so a changed clip must give exactly the same numbers
            // as one built that way from the start.
            foreach (var t in times) Assert.Equal(reference.Sample("t.c", t), clip.Sample("t.c", t));
        }
        // Samples the clip before the first change. Anything the clip worked out from its old keys
        // or flag would then show up as a difference after the changes below.
        Same(Fresh(loop: false, extra: false));
        clip.Key("t.c", 0.8f, 9f);
        Same(Fresh(loop: false, extra: true));
        clip.loop = true;
        Same(Fresh(loop: true, extra: true));
        // Makes sure the flag matters at 1.3 s, so the comparison above means something: without
        // looping the last key holds at 9, while the looping clip is back at its key at 0.3, which
        // is 6.
        Assert.NotEqual(Fresh(loop: false, extra: true).Sample("t.c", 1.3f), clip.Sample("t.c", 1.3f));
    }

    [Fact]
    public void AnimatorPoseFollowsTheCurrentStateAndHoldsAFinishedClip()
    {
        var arm = PoseChannels.Id("armR.rot");
        var leg = PoseChannels.Id("legL.rot");
        var punch = Clip("punch", 0.4f).Interpolation(KeyInterpolation.Linear).Key("armR.rot", 0f, 0f).Key("armR.rot", 0.4f, -80f);
        var rig = Build(new AnimatorController().State("punch", punch));

        rig.host.Step(2);
        // Two frames are 0.2 s, half of the 0.4 s clip, and so half of the way to -80.
        Assert.Equal(-40f, rig.animator.GetChannel(arm), 3);
        rig.host.Step(5);
        Assert.Equal(-80f, rig.animator.GetChannel(arm), 3);
        // The clip has no keys for the leg, so the channel is reported as missing rather than as
        // 0.
        Assert.False(rig.animator.TryGetChannel(leg, out _));

        var pose = new float[PoseChannels.Count];
        // SamplePose writes the channels that the current clip has and leaves the rest of the
        // caller's array alone, so the 7 must survive.
        pose[leg] = 7f;
        rig.animator.SamplePose(pose);
        Assert.Equal(-80f, pose[arm], 3);
        Assert.Equal(7f, pose[leg]);
    }

    // ---------------------------------------------------------------- bad input

    [Fact]
    public void UnknownNamesWarnOnceAndChangeNothing()
    {
        // The transition names a state that does not exist, which must lead to a warning and not
        // to an exception while the controller is being set up or run.
        var c = new AnimatorController().Float("speed").State("idle", Clip("idle", 1f, loop: true))
            .Transition("idle", "nowhere", t => t.If("speed"));
        var rig = Build(c);
        rig.host.Step();

        rig.animator.SetFloat("sped", 1f);
        rig.animator.SetFloat("sped", 2f);
        rig.animator.SetBool("speed", true);
        rig.animator.Play("dance");
        // An unknown parameter reads as 0. This read comes before the log is examined, so it must
        // not add a second warning for the same name either.
        Assert.Equal(0f, rig.animator.GetFloat("sped"));
        rig.host.Step();
        Assert.Equal("idle", rig.State);

        var warnings = rig.host.Log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToList();
        // Assert.Single demands exactly one match, so it fails both when a warning is missing and
        // when it is repeated, as the two SetFloat calls above could cause.
        Assert.Single(warnings, w => w.Contains("'sped'"));
        Assert.Single(warnings, w => w.Contains("'speed' is a Float"));
        Assert.Single(warnings, w => w.Contains("'dance'"));
        Assert.Single(warnings, w => w.Contains("nowhere"));
    }

    [Fact]
    public void PlaySwitchesAtOnceAndOnlyRestartsWhenGivenATime()
    {
        var c = new AnimatorController().State("idle", Clip("idle", 1f, loop: true)).State("walk", Clip("walk", 1f, loop: true));
        var rig = Build(c);
        rig.host.Step(3);
        // Playing the state that is already running changes nothing unless a time is given, so the
        // 0.3 s from the three frames remain.
        rig.animator.Play("idle");
        Assert.Equal(0.3, rig.StateTime, 5);
        rig.animator.Play("idle", 0.5f);
        Assert.Equal(0.5, rig.StateTime, 5);
        rig.animator.Play("walk");
        // No frame is run after Play, so the switch must be visible at once, with the new state at
        // time 0. IsName accepts the bare state name as well as the one prefixed with the layer.
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo().IsName("walk"));
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo().IsName("Base Layer.walk"));
        Assert.Equal(0.0, rig.StateTime);
    }
}
