using StarRing.Engine.Render;

namespace StarRing.Desktop;

/// <summary>What <see cref="WindowLoop"/> draws on and takes input from: the game's window (<see cref="RaylibSurface"/>),
/// or a stand-in that records what it was given.</summary>
internal interface IWindowSurface
{
    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Draw calls and quads of the picture drawn last.</summary>
    int DrawCalls { get; }

    int Quads { get; }

    /// <summary>Hands the input gathered since the last turn to the game and applies the game's window settings;
    /// called only between the game's turns.</summary>
    void TakeInput();

    /// <summary>Called between turns: true when something took the window meanwhile (watching a replay from the
    /// history), so the pictures and the clock from before are stale; <paramref name="closed"/> when the window was
    /// closed meanwhile.</summary>
    bool TookWindow(out bool closed);

    /// <summary>Draws <paramref name="list"/>; with <paramref name="capturePath"/>, writes that picture as a PNG there.</summary>
    void Draw(DrawList list, string? capturePath);
}
