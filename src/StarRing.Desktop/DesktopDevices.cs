using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Raylib;

namespace StarRing.Desktop;

/// <summary>
/// What the desktop draws and sounds with: the window, the game's font, the renderer and the audio device (or
/// none, and then the engine's silent backend). Opened once by whatever runs in the window, the sound first (see
/// <see cref="OpenAudio"/>), closed in reverse.
/// </summary>
internal sealed class DesktopDevices : IDisposable
{
    private readonly GameFont _font;

    private DesktopDevices(RaylibWindow window, GameFont font, RaylibRenderer renderer, RaylibAudio? audio)
    {
        Window = window;
        _font = font;
        Renderer = renderer;
        Audio = audio;
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>The sound device, or null when there is none and the game is silent.</summary>
    public RaylibAudio? Audio { get; }

    /// <summary>The sound device, made the game's audio backend; null (and the engine's silent backend) when there
    /// is none. Needs no window.</summary>
    public static RaylibAudio? OpenAudio()
    {
        var audio = RaylibAudio.TryOpen();
        // A real device survives the game's reset of its statics; the silent one is the engine's default.
        AudioSystem.Backend = audio != null ? audio : new SilentAudioBackend();
        return audio;
    }

    /// <summary>Opens the window, the font and the renderer beside the sound device <paramref name="audio"/> (which
    /// it then closes with them), or says on stderr why no window could be had, closes the sound and returns
    /// null.</summary>
    public static DesktopDevices? Open(int width, int height, RaylibAudio? audio, string title = "StarRing")
    {
        // The font's glyphs and atlas are made while the window opens: each takes a good part of the start.
        var fonts = Path.Combine(Storage.AssetFolder, "fonts");
        var glyphs = Task.Run(() => GameFont.Prepare(Path.Combine(fonts, "StarRing-Sans.ttf"), Path.Combine(fonts, "chars.txt")));
        var window = RaylibWindow.TryOpen(width, height, title);
        if (window == null)
        {
            Console.Error.WriteLine("StarRing: could not open a window (is there a display? scripts/run starts a virtual one)");
            glyphs.Wait();
            audio?.Dispose();
            return null;
        }
        var font = GameFont.Upload(glyphs.Result);
        var renderer = new RaylibRenderer(font);
        return new DesktopDevices(window, font, renderer, audio);
    }

    public void Dispose()
    {
        Audio?.Dispose();
        Renderer.Dispose();
        _font.Dispose();
        Window.Dispose();
    }
}
