namespace StarRing.Sdk.Ads;

/// <summary>The screen orientation an advert slot is made for; the values are the ones slot requests carry.</summary>
public enum AdOrientation
{
    Vertical = 0,
    Horizontal = 1,
}
