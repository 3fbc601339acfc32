using System.Numerics;
using Raylib_cs;
using StarRing.Engine.Platform;
using static Raylib_cs.Raylib;

namespace StarRing.Raylib;

/// <summary>
/// The game's one native window. It shows the logical screen letterboxed (see <see cref="LetterboxTransform"/>)
/// and turns the mouse and keyboard into the engine's input: a press inside the logical screen starts a
/// pointer (Down), moving while held drags it, letting go ends it (Up); mapped keys report press and release.
/// The mouse button's edges come from the X server where it can give them (<see cref="XButtonEdges"/>), so no
/// click is lost however short; elsewhere from raylib's state at each poll.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    // Each engine key name with the raylib keys that mean it.
    private static readonly (string Name, KeyboardKey Key, KeyboardKey Alternative)[] s_keys =
    [
        ("W", KeyboardKey.W, KeyboardKey.Null),
        ("A", KeyboardKey.A, KeyboardKey.Null),
        ("S", KeyboardKey.S, KeyboardKey.Null),
        ("D", KeyboardKey.D, KeyboardKey.Null),
        ("Up", KeyboardKey.Up, KeyboardKey.Null),
        ("Down", KeyboardKey.Down, KeyboardKey.Null),
        ("Left", KeyboardKey.Left, KeyboardKey.Null),
        ("Right", KeyboardKey.Right, KeyboardKey.Null),
        ("Space", KeyboardKey.Space, KeyboardKey.Null),
        ("Enter", KeyboardKey.Enter, KeyboardKey.KpEnter),
        ("Escape", KeyboardKey.Escape, KeyboardKey.Null),
        ("P", KeyboardKey.P, KeyboardKey.Null),
        ("1", KeyboardKey.One, KeyboardKey.Kp1),
        ("2", KeyboardKey.Two, KeyboardKey.Kp2),
        ("3", KeyboardKey.Three, KeyboardKey.Kp3),
        // The rest of the digits and Backspace, for the home view's seed box.
        ("0", KeyboardKey.Zero, KeyboardKey.Kp0),
        ("4", KeyboardKey.Four, KeyboardKey.Kp4),
        ("5", KeyboardKey.Five, KeyboardKey.Kp5),
        ("6", KeyboardKey.Six, KeyboardKey.Kp6),
        ("7", KeyboardKey.Seven, KeyboardKey.Kp7),
        ("8", KeyboardKey.Eight, KeyboardKey.Kp8),
        ("9", KeyboardKey.Nine, KeyboardKey.Kp9),
        ("Backspace", KeyboardKey.Backspace, KeyboardKey.Null),
    ];

    // Each engine name of a button of the first gamepad, by its place on an Xbox-style pad (A below, B right, X
    // left, Y above), whatever the pad prints on it.
    private static readonly (string Name, GamepadButton Button)[] s_padButtons =
    [
        ("Pad.A", GamepadButton.RightFaceDown),
        ("Pad.B", GamepadButton.RightFaceRight),
        ("Pad.X", GamepadButton.RightFaceLeft),
        ("Pad.Y", GamepadButton.RightFaceUp),
        ("Pad.RB", GamepadButton.RightTrigger1),
        ("Pad.Start", GamepadButton.MiddleRight),
        ("Pad.Up", GamepadButton.LeftFaceUp),
        ("Pad.Down", GamepadButton.LeftFaceDown),
        ("Pad.Left", GamepadButton.LeftFaceLeft),
        ("Pad.Right", GamepadButton.LeftFaceRight),
    ];

    private readonly bool[] _padDown = new bool[s_padButtons.Length];

    private readonly bool[] _keyDown = new bool[s_keys.Length];
    private readonly bool[] _tapped = new bool[s_keys.Length];
    private readonly PointerTracker _pointer = new(s => Input.QueuePointer(s.Kind, s.Position));
    private readonly XButtonEdges? _buttonEdges = XButtonEdges.TryOpen();
    private readonly List<bool> _edges = [];

    private RaylibWindow()
    {
    }

    public LetterboxTransform View => LetterboxTransform.ForWindow(GetScreenWidth(), GetScreenHeight());

    /// <summary>The user asked to close the window (its close button; Escape belongs to the game).</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>
    /// Opens a resizable window titled <paramref name="title"/>, synchronised to the display where it can be;
    /// null when no window can be had (no display, no OpenGL).
    /// </summary>
    public static RaylibWindow? TryOpen(int width = DefaultWidth, int height = DefaultHeight, string title = "StarRing")
    {
        QuietRaylibLog();
        // raylib crashes when its window system cannot start, rather than reporting it: ask X first, and keep
        // asking until the window has its own connection (see DisplayHold).
        var window = DisplayHold.OpenWindow(XServerProbe.Open, OperatingSystem.IsLinux(), () =>
        {
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            InitWindow(width, height, title);
            return IsWindowReady() ? new RaylibWindow() : null;
        });
        if (window == null)
        {
            return null;
        }
        SetWindowMinSize(135, 240);
        SetExitKey(KeyboardKey.Null);
        // Pacing is the caller's, so the time a frame spends working can be told from its idle wait.
        SetTargetFPS(0);
        return window;
    }

    /// <summary>raylib reports every step of start-up at Info; only its warnings and errors are worth a line.</summary>
    public static void QuietRaylibLog() => SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>Whether one of the keys the desktop answers itself (a replay's pause, speed, moves and way back:
    /// "Space", "1", "2", "4", "Left", "Right", "Escape") was pressed since the last frame drawn; nothing of it
    /// reaches the game.</summary>
    public static bool WasPressed(string key) => IsKeyPressed(key switch
    {
        "Space" => KeyboardKey.Space,
        "1" => KeyboardKey.One,
        "2" => KeyboardKey.Two,
        "4" => KeyboardKey.Four,
        "Left" => KeyboardKey.Left,
        "Right" => KeyboardKey.Right,
        "Escape" => KeyboardKey.Escape,
        _ => throw new ArgumentException($"not a desktop key: {key}", nameof(key)),
    });

    /// <summary>The mouse as the desktop's own controls (a replay's bar) see it: where it is in logical pixels,
    /// whether its left button is held, and whether it was pressed since the last frame drawn. Nothing of it
    /// reaches the game.</summary>
    public (Vector2 Position, bool Held, bool Pressed) DesktopMouse() =>
        (View.ToLogical(GetMousePosition()), IsMouseButtonDown(MouseButton.Left), IsMouseButtonPressed(MouseButton.Left));

    /// <summary>F11, or Enter with an Alt key held: the desktop's own toggle of the full screen, heard on every
    /// screen.</summary>
    public static bool FullscreenKeyPressed() => IsKeyPressed(KeyboardKey.F11)
        || ((IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter)) && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)));

    /// <summary>Borderless over the whole monitor: the display's own resolution stays, so the switch is quick and
    /// leaving it gives the window back as it was.</summary>
    public bool Fullscreen
    {
        get => IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen)
            {
                ToggleBorderlessWindowed();
            }
        }
    }

    /// <summary>The window's place on the desktop (top-left corner, y down) and its size, in screen pixels.</summary>
    public (int X, int Y, int Width, int Height) Bounds
    {
        get
        {
            var at = GetWindowPosition();
            return ((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
        }
    }

    /// <summary>Moves and sizes the window.</summary>
    public void Place(int x, int y, int width, int height)
    {
        SetWindowSize(width, height);
        SetWindowPosition(x, y);
    }

    /// <summary>Each monitor's place on the desktop and its size, the primary first.</summary>
    public static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var monitors = new List<(int, int, int, int)>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>
    /// Hands the input raylib gathered since the last frame to <see cref="Input"/>. Call once a frame,
    /// before the frame runs.
    /// </summary>
    private bool _padConnected;

    public void PollInput()
    {
        PollPointer();
        // A tap shorter than a frame is pressed and released between two polls and never seen held; raylib
        // still queues the press, so such a key is reported down for one frame.
        Array.Clear(_tapped);
        for (var pressed = (KeyboardKey)GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)GetKeyPressed())
        {
            for (var i = 0; i < s_keys.Length; i++)
            {
                _tapped[i] |= s_keys[i].Key == pressed || s_keys[i].Alternative == pressed;
            }
        }
        // Alt+Enter is the desktop's full screen (FullscreenKeyPressed): its Enter is not the game's.
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        for (var i = 0; i < s_keys.Length; i++)
        {
            var (name, key, alternative) = s_keys[i];
            var down = _tapped[i] || IsKeyDown(key) || (alternative != KeyboardKey.Null && IsKeyDown(alternative));
            if (alt && key == KeyboardKey.Enter && !_keyDown[i])
            {
                down = false;
            }
            if (down != _keyDown[i])
            {
                _keyDown[i] = down;
                Input.SetKey(name, down);
            }
        }
        PollGamepad();
    }

    /// <summary>
    /// Drops what the window heard while the desktop answered it itself (a replay shown in the window): the mouse
    /// button's queued edges are thrown away and the keys are taken as they are held now, without a word to the
    /// game, so a fresh game starts with nothing of it and a key still held reports only its release.
    /// </summary>
    public void ForgetInput()
    {
        if (_buttonEdges != null)
        {
            _edges.Clear();
            _buttonEdges.Drain(_edges);
            _edges.Clear();
        }
        for (var i = 0; i < s_keys.Length; i++)
        {
            var (_, key, alternative) = s_keys[i];
            _keyDown[i] = IsKeyDown(key) || (alternative != KeyboardKey.Null && IsKeyDown(alternative));
        }
    }

    /// <summary>The first gamepad's left stick, y turned up, and its buttons. Without a pad the stick is left alone
    /// (the built-in pilot steers through it), except that a pad pulled out mid-push lets go.</summary>
    private void PollGamepad()
    {
        if (!IsGamepadAvailable(0))
        {
            if (_padConnected)
            {
                _padConnected = false;
                Input.SetStick(System.Numerics.Vector2.Zero);
                SetPadButtons(down: false);
            }
            return;
        }
        _padConnected = true;
        var x = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var y = -GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        Input.SetStick(new System.Numerics.Vector2(x, y));
        SetPadButtons(down: true);
    }

    /// <summary>Reports the pad's buttons as keys that change; with <paramref name="down"/> false every held one
    /// lets go (the pad was pulled out).</summary>
    private void SetPadButtons(bool down)
    {
        for (var i = 0; i < s_padButtons.Length; i++)
        {
            var (name, button) = s_padButtons[i];
            var held = down && IsGamepadButtonDown(0, button);
            if (held != _padDown[i])
            {
                _padDown[i] = held;
                Input.SetKey(name, held);
            }
        }
    }

    private void PollPointer()
    {
        var position = View.ToLogical(GetMousePosition());
        Input.SetHover(IsCursorOnScreen() && LetterboxTransform.IsOnScreen(position) ? position : null);
        if (_buttonEdges != null)
        {
            _edges.Clear();
            _buttonEdges.Drain(_edges);
            foreach (var press in _edges)
            {
                if (!press)
                {
                    _pointer.Release(position);
                }
                else if (IsCursorOnScreen())
                {
                    _pointer.Press(position);
                }
            }
            _pointer.Move(position);
            return;
        }
        // Without the server's edges, the button's state at each poll is all there is.
        if (IsMouseButtonPressed(MouseButton.Left))
        {
            _pointer.Press(position);
        }
        if (IsMouseButtonDown(MouseButton.Left))
        {
            _pointer.Move(position);
        }
        else
        {
            _pointer.Release(position);
        }
    }

    public void Dispose()
    {
        _buttonEdges?.Dispose();
        if (IsWindowReady())
        {
            CloseWindow();
        }
    }
}
