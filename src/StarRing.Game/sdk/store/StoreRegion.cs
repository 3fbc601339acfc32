namespace StarRing.Sdk.Store;

/// <summary>Where the store serves the game. The numbers are the store's own region values.</summary>
public enum StoreRegion
{
    Mainland = 0,
    International = 1,
}
