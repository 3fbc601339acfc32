using StarRing.Battle;
using StarRing.Engine.Audio;
using StarRing.Pilot;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Audio;

public sealed class BattleMixTests : HostTest
{
    private const int Rate = 22050;

    private static float Rms(List<float> samples) => MathF.Sqrt(samples.Sum(s => s * s) / samples.Count);

    /// <summary>
    /// A battle played by the built-in pilot, mixed as the device would hear it: a first minute as a player meets it,
    /// or a crowd at the cap with every skill at its top grade. With STARRING_MIX_DIR set, the mix and each bus alone
    /// are kept there as WAV files, to listen to or to measure.
    /// </summary>
    [Theory]
    [InlineData("minute", 60)]
    [InlineData("crowd", 15)]
    public void A_battle_never_clips_and_its_effects_sit_under_the_music(string battle, int seconds)
    {
        using var host = StartHost();
        var mixer = new AudioMixer(Rate);
        AudioSystem.Backend = mixer;
        var mix = new List<float>();
        var music = new List<float>();
        var effects = new List<float>();
        try
        {
            host.Click(host.Find<HomePage>()!.StartGameBtn);
            host.Step();
            if (battle == "crowd")
            {
                MakeCrowd(host);
            }
            Autopilot.Enable();
            var block = new float[Rate / 10];
            var owed = 0.0;
            for (var frame = 0; frame < seconds * 60; frame++)
            {
                host.Step();
                owed += Rate * host.FrameTime;
                var n = (int)owed;
                owed -= n;
                mixer.Render(block.AsSpan(0, n));
                mix.AddRange(block.AsSpan(0, n));
                music.AddRange(mixer.LastBus(AudioBus.Music, n));
                effects.AddRange(mixer.LastBus(AudioBus.Effects, n));
            }
        }
        finally
        {
            AudioSystem.Backend = new SilentAudioBackend();
        }

        var keep = Environment.GetEnvironmentVariable("STARRING_MIX_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            WaveFile.Write(Path.Combine(keep, battle + "-mix.wav"), mix.ToArray(), Rate);
            WaveFile.Write(Path.Combine(keep, battle + "-music.wav"), music.ToArray(), Rate);
            WaveFile.Write(Path.Combine(keep, battle + "-effects.wav"), effects.ToArray(), Rate);
        }
        Assert.InRange(mix.Max(MathF.Abs), 0.1f, AudioMixer.Ceiling + 1e-6f);
        // At least 3 dB under the music even in the crowd (about 6 dB there when this was written, 20 in the first
        // minute), and still heard.
        Assert.InRange(Rms(effects), 0.005f, Rms(music) * 0.7f);
    }

    /// <summary>Every passive skill at grade 5, both beams, and the spawner's cap of chasers.</summary>
    private static void MakeCrowd(GameHost host)
    {
        var root = host.Find("MainCanvas/MainView(Clone)")!;
        var upgrade = root.GetComponent<Upgrade>()!;
        for (var skill = 1; skill <= 6; skill++)
        {
            for (var grade = 0; grade < 5; grade++)
            {
                upgrade.UpgradeAdd(skill, 0);
            }
        }
        var role = root.GetComponent<UIScript>()!.Role;
        role.FindChild("Volley")!.SetActive(true);
        role.FindChild("Volley1")!.SetActive(true);
        var spawner = root.GetComponent<Generate>()!;
        for (var i = 0; i < Generate.AliveCap; i++)
        {
            spawner.AddEnemy(1 + (i % 4));
        }
    }
}
