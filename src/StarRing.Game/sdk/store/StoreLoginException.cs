namespace StarRing.Sdk.Store;

/// <summary>A store login that did not give an account: the store refused it, or the SDK was not set up.</summary>
public sealed class StoreLoginException : Exception
{
    public StoreLoginException()
    {
    }

    public StoreLoginException(string message)
        : base(message)
    {
    }

    public StoreLoginException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
