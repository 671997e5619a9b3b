namespace Game;

// The staff member's world behaviour is added in another part of this partial class.
public partial class Npc
{
    public enum EUpgradeState { None = 0, Ready = 1 }
}
