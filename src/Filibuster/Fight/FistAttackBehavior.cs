using Filibuster.Platform.Animation;

namespace Filibuster.Fight;

/// <summary>A state behaviour of the punch state; its hooks are deliberately empty.</summary>
public sealed class FistAttackBehavior : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) { }
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }
}
