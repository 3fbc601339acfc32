using System.Runtime.CompilerServices;
using StarRing.Engine.Scene;

namespace StarRing.Battle;

// Going and coming back: an enemy as its template built it, retired at the end of the frame, revived as a new one
// of its tier, and counted gone once.
public sealed partial class Enemy
{
    private bool _retired;

    // This enemy and its tree as the template built them, before the first tick: a revival copies them back.
    [KeptOnReuse]
    private Enemy? _asBuilt;

    [KeptOnReuse]
    private TreeSnapshot? _builtTree;

    /// <summary>
    /// Which of the spawner's tiers made this chaser (0 to 10), so that once gone it can wait to come back as a new
    /// one of the same tier; −1 for trees, the parent body and enemies made elsewhere, which are destroyed.
    /// </summary>
    [field: KeptOnReuse]
    public int TierIndex { get; internal set; } = -1;

    /// <summary>Counts the times this object has gone and come back as a new enemy: whoever keeps an enemy across
    /// frames (a missile) compares it to know whether the enemy it chose is still the one there.</summary>
    [field: KeptOnReuse]
    public int Life { get; private set; }

    protected override void OnCreate()
    {
        _asBuilt = (Enemy)MemberwiseClone();
        _builtTree = TreeSnapshot.Take(SceneObject);
    }

    /// <summary>Gone at the end of the frame, as a destroyed enemy would be: a chaser of the spawner's hides there
    /// to be made again, anything else is destroyed.</summary>
    private void Retire()
    {
        if (_retired)
        {
            return;
        }
        _retired = true;
        if (TierIndex >= 0 && _spawner != null)
        {
            _spawner.Park(this);
        }
        else
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>Makes the field copier of <see cref="Revive"/> on the thread pool. Made on its first use, its
    /// expression tree's compiling held up a game's first revival (the first rebuild of the ring among them) by
    /// several milliseconds. It reads only this class's fields, never an enemy.</summary>
    internal static void StartPreparingRevival() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            RuntimeHelpers.RunClassConstructor(typeof(FieldCopy<Enemy>).TypeHandle);
        }
        catch (TypeInitializationException)
        {
            // The first revival meets the same failure on the main thread, where it is reported; thrown here it
            // would end the process.
        }
    });

    /// <summary>Called by the spawner when this object stops being the enemy it was (it waits hidden, or an old
    /// ring's tree is about to stand in the new ring).</summary>
    internal void NextLife() => Life++;

    /// <summary>
    /// Makes a waiting enemy new again, exactly as its template built it: every field of this component but its
    /// lives and tier, and every object and engine component of its tree (flags, placement, sprites, bar, body), are
    /// copied back from what was taken when it was built, and its components get their first ticks again on the next
    /// frame, as a new enemy's do. Nothing is listed by hand, so what a later change adds comes back too. The
    /// spawner then names, places and shows it.
    /// </summary>
    internal void Revive()
    {
        FieldCopy<Enemy>.Into(_asBuilt!, this);
        _builtTree!.Restore();
        SceneObject.RestartComponents();
    }

    private void CountGone()
    {
        if (_gone)
        {
            return;
        }
        _gone = true;
        if (_spawner != null)
        {
            _spawner.PerishNum++;
        }
    }
}
