namespace Game;

// The shop's world behaviour is added in another part of this partial class.
public partial class Stage
{
    public enum EPurchaseState { NotPurchase = 0, Purchased = 1 }
}
