using System.Numerics;
using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame;

namespace StarRing.Testing;

/// <summary>
/// The game without a window: boots exactly what the desktop executable boots, runs frames of a fixed length and
/// feeds pointer and key input as the input phase of a frame would. Every game test drives the game through it.
/// One host runs at a time; starting one resets every static of the engine and the game.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly LogView _log = new();

    private GameHost(string dataDir)
    {
        DataDir = dataDir;
    }

    public string DataDir { get; }

    /// <summary>Seconds simulated by each frame; 1/60 s unless changed.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public int FrameCount { get; private set; }

    /// <summary>The game's log since start-up as it keeps it: the last <see cref="Engine.Platform.Log.Capacity"/>
    /// lines, a line repeated within a second counted into one "… repeated N times: line".</summary>
    public IReadOnlyList<string> Log => _log;

    /// <summary>Builds the first scene in <paramref name="dataDir"/> with the given seed and runs one frame.</summary>
    public static GameHost Start(string dataDir, int seed = 1)
    {
        Boot.Start(dataDir, seed);
        var host = new GameHost(dataDir);
        host.Step();
        return host;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            GameLoop.RunFrame(FrameTime);
            FrameCount++;
        }
    }

    /// <summary>As many frames as it takes to cover <paramref name="seconds"/>, counted in the clock's ticks.</summary>
    public void RunSeconds(float seconds)
    {
        var frame = Math.Max(1, GameTime.ToTicks(FrameTime));
        Step((int)((GameTime.ToTicks(seconds) + frame - 1) / frame));
    }

    /// <summary>An object by its path of names joined by '/', hidden objects included.</summary>
    public SceneObject? Find(string path) => Scene.Current.FindPath(path);

    /// <summary>The first component of type T in hierarchy order, hidden objects included.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var root in Scene.Current.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeHidden: true);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A real pointer press and release at the centre of a scene object or of a component's object.</summary>
    public void Click(object target)
    {
        var o = target switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("click a scene object or a component", nameof(target)),
        };
        var rect = o.GetComponent<UIRect>();
        var world = rect != null ? rect.WorldCenter : new Vector2(o.Position.X, o.Position.Y);
        var at = ScreenSpace.WorldToScreen(world);
        PointerDown(at.X, at.Y);
        PointerUp(at.X, at.Y);
    }

    public void PointerDown(float x, float y) => PointerRouter.Route(new PointerSample(PointerEventKind.Down, new Vector2(x, y)));

    public void Drag(float x, float y) => PointerRouter.Route(new PointerSample(PointerEventKind.Drag, new Vector2(x, y)));

    public void PointerUp(float x, float y) => PointerRouter.Route(new PointerSample(PointerEventKind.Up, new Vector2(x, y)));

    /// <summary>Holds or releases a key: "W", "A", "S", "D", "Up", "Escape", …, or a pad's button: "Pad.A", "Pad.Up", …
    /// (see <see cref="Input.SetKey"/>).</summary>
    public void Key(string key, bool down) => Input.SetKey(key, down);

    /// <summary>A key held for one frame and released in the next, as a player's quick press.</summary>
    public void Press(string key)
    {
        Key(key, true);
        Step();
        Key(key, false);
        Step();
    }

    /// <summary>Each character pressed in turn ('\b' as "Backspace"), as the seed box is typed into.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            Press(c == '\b' ? "Backspace" : c.ToString());
        }
    }

    public void Dispose() => GameLoop.Reset(1);

    /// <summary>The engine's log entries seen as their text.</summary>
    private sealed class LogView : IReadOnlyList<string>
    {
        public string this[int index] => Engine.Platform.Log.Entries[index].Message;

        public int Count => Engine.Platform.Log.Entries.Count;

        public IEnumerator<string> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
