namespace StarRing.Art;

/// <summary>
/// Makes a picture sheet or a sound on the thread pool before anything asks for it, so the first battle does not
/// stop to make it. Only for things that touch no game state and are kept in a thread-safe <see cref="Lazy{T}"/>:
/// a first use before the work is done waits for it rather than doing it twice.
/// </summary>
internal static class PaintAhead
{
    public static void Start<T>(Lazy<T> made)
    {
        if (made.IsValueCreated)
        {
            return;
        }
        ThreadPool.QueueUserWorkItem(static state =>
        {
            try
            {
                _ = ((Lazy<T>)state!).Value;
            }
            catch (Exception)
            {
                // The lazy keeps the failure and the first use on the main thread meets it there, where it is
                // reported; thrown here it would end the process.
            }
        }, made);
    }
}
