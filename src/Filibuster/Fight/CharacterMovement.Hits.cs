using Filibuster.Platform.Physics;

namespace Filibuster.Fight;

// Attacks, hit zones and what a fighter does when a fist, leg or weapon touches it.
public sealed partial class CharacterMovement
{
    public void attackfistfunction() { }
    public void attacklegfunction() { }
    public void enablefistcollider() { }
    public void disablefistcollider() { }
    public void enablelegcollider() { }
    public void disablelegcollider() { }
    public void resetWepAttack() { }

    /// <summary>Hit contact: an opponent's zone or a weapon touched one of this fighter's colliders.</summary>
    protected override void OnTriggerEnter2D(Collider2D other) { _ = other; }
}
