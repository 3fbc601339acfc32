using System.Numerics;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.Audio;
using StarRing.Engine.UI;
using StarRing.Game.Tests.Screens;
using StarRing.Persistence;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>The settings panel over the paused battle: every control is written and taken by the battle at once,
/// the keys back out of it to the menu, and the home view's sheet shows what was changed here.</summary>
public sealed class PauseSettingsTests : HostTest
{
    [Fact]
    public void Each_control_changes_its_file_and_the_battle_at_once_and_home_shows_it_after()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var pause = b.Hud.SceneObject.GetComponent<PauseMenu>()!;
        var sheet = pause.Sheet;
        host.Key("P", true);
        host.Step();
        host.Key("P", false);
        host.Step();
        host.Click(pause.Settings);
        Assert.True(pause.SettingsCard.ActiveInHierarchy);

        host.Click(sheet.HurtBtn);
        host.Click(sheet.MusicBtn);
        host.Click(sheet.RockerBtn);
        host.Click(sheet.ShakeBtn);
        host.Click(sheet.FullscreenBtn);
        Assert.True(Display.Fullscreen);
        Assert.Equal("""{"Hurt":"1","Music":"1","Rocker":"1"}""", File.ReadAllText(Path.Combine(DataDir, "Config.txt")));
        Assert.False(b.View.IsHurt);
        Assert.True(b.View.BaseMusic.Mute);
        Assert.Equal(0f, b.Hud.Rocker.GetComponent<RockerScript>()!.bigRect.GetComponent<Image>()!.Color.A);
        Assert.False(b.View.GetComponent<ScreenShake>()!.On);

        // Moved while paused, the music is heard ducked at its new level and comes back at it on resume.
        var music = HomePageTests.TrackEnds(sheet.MusicVolume);
        var half = Vector2.Lerp(music.Left, music.Right, 0.5f);
        host.PointerDown(half.X, half.Y);
        host.PointerUp(half.X, half.Y);
        var effects = HomePageTests.TrackEnds(sheet.EffectsVolume);
        host.PointerDown(effects.Left.X, effects.Left.Y);
        host.PointerUp(effects.Left.X, effects.Left.Y);
        Assert.Equal(0.5f * PauseMenu.DuckedMusic, AudioSystem.BusVolume(AudioBus.Music), 0.01f);
        Assert.Equal(0f, AudioSystem.BusVolume(AudioBus.Effects));
        var kept = Preferences.Read();
        Assert.Equal((false, 0.5f, 0f, true), (kept.ScreenShake, MathF.Round(kept.MusicVolume, 2), kept.EffectsVolume, kept.Fullscreen));

        // Escape backs out of the panel to the menu, a second one resumes.
        host.Key("Escape", true);
        host.Step();
        host.Key("Escape", false);
        host.Step();
        Assert.False(pause.SettingsCard.ActiveSelf);
        Assert.True(pause.IsPaused);
        host.Key("Escape", true);
        host.Step();
        host.Key("Escape", false);
        host.Step();
        Assert.False(pause.IsPaused);
        Assert.Equal(0.5f, AudioSystem.BusVolume(AudioBus.Music), 0.01f);

        host.Click(b.Hud.Return);
        host.Step();
        var home = host.Find<HomePage>()!;
        var shown = home.Settings;
        Assert.All(new[] { shown.HurtBtn, shown.MusicBtn, shown.RockerBtn, shown.ShakeBtn, shown.FullscreenBtn },
            button => Assert.Same(shown.SetUpImages[1], button.SceneObject.GetComponent<Image>()!.Sprite));
        Assert.Equal(0.5f, shown.MusicVolume.Value, 0.01f);

        // The desktop's F11 changes the wish from outside: the switch follows, and a later change on the sheet
        // does not write the old wish back.
        Display.ToggleFullscreen();
        host.Step();
        Assert.Same(shown.SetUpImages[0], shown.FullscreenBtn.SceneObject.GetComponent<Image>()!.Sprite);
        shown.ShakeOnOff();
        Assert.Equal((true, false), (Preferences.Read().ScreenShake, Preferences.Read().Fullscreen));
    }
}
