namespace StarRing.Frame.Services;

/// <summary>
/// The single-instance form for a service that needs no scene object: made on first use, under a lock so that
/// threads racing for the first instance all get the same one.
/// </summary>
public abstract class Singletom<T> where T : class, new()
{
    private static T? _instance;
    private static readonly object mutex = new();

    protected Singletom()
    {
    }

    public static T instance
    {
        get
        {
            if (_instance != null)
            {
                return _instance;
            }
            lock (mutex)
            {
                _instance ??= new T();
            }
            return _instance;
        }
    }
}
