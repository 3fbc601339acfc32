namespace StarRing.Sdk.Store;

/// <summary>The store account a login gave: its object ID is what the store knows the player by.</summary>
public sealed class StoreAccount
{
    public StoreAccount(string objectId)
    {
        ObjectId = objectId;
    }

    public string ObjectId { get; }
}
