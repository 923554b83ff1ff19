namespace Filibuster.Fight;

// Special attacks: thrown projectiles, pistols and weapon objects shown and hidden by the special clip.
public sealed partial class CharacterMovement
{
    public void AttackWepFunction() { }
    public void showPistolWeapon() { }
    public void fireFromPistol() { }
    public void hidePistolWeapon() { }
    public void enableUstinWep() { }
    public void disableUstinWep() { }
    public void enableFennickWep() { }
    public void disableFennickWep() { }
    public void enableDrummelWep() { }
    public void disableDrummelWep() { }
}
