using StarRing.Battle;
using StarRing.Engine.Audio;
using StarRing.Engine.Scene;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Frame.Services;

public sealed class SoundPlayThroughTests : HostTest
{
    private const string ViewPath = "MainCanvas/MainView(Clone)";

    /// <summary>Runs <paramref name="act"/> and returns the clips it started, in order, over the frames after it.</summary>
    private static List<string> Sounds(GameHost host, RecordingAudio audio, Action act, int frames = 10)
    {
        var from = audio.Calls.Count;
        act();
        host.Step(frames);
        return audio.PlayedSince(from);
    }

    [Fact]
    public void Every_action_of_a_play_through_sounds_and_the_music_holds_its_place_across_a_pause()
    {
        using var host = StartHost();
        var audio = new RecordingAudio();
        AudioSystem.Backend = audio;
        try
        {
            host.RunSeconds(3f);
            var home = host.Find<HomePage>()!;

            // The menus: every button ticks.
            Assert.Equal(["Button"], Sounds(host, audio, () => host.Click(home.PropertyBtn)));
            Assert.Equal(["Button"], Sounds(host, audio, () => host.Click(host.Find<PropertyView>()!.Rerturn)));
            Assert.Equal(["Button"], Sounds(host, audio, () => host.Click(home.AchievementBtn)));
            Assert.Equal(["Button"], Sounds(host, audio, () => host.Click(host.Find<AchievementView>()!.ReturnBtn)));

            // A new battle: the click, the start, the music on its own bus and looping; a second in, the ring.
            var start = Sounds(host, audio, () => host.Click(home.StartGameBtn), frames: 90);
            Assert.Equal(["Button", "Restart", "BaseMusic", "Ring"], start.Where(s => s != "Dart"));
            var music = audio.Calls.Single(c => c.Clip == "BaseMusic");
            Assert.Equal((AudioBus.Music, true), (music.Bus, music.Loop));
            Assert.All(audio.Calls.Where(c => c.Kind == "play" && c.Clip != "BaseMusic"), c => Assert.Equal(AudioBus.Effects, c.Bus));

            var root = host.Find(ViewPath)!;
            var hud = root.GetComponent<UIScript>()!;
            var view = root.GetComponent<MainView>()!;
            var upgrade = root.GetComponent<Upgrade>()!;
            var role = hud.Role.GetComponent<Role>()!;
            foreach (var skill in (int[])[2, 4, 5, 6])
            {
                upgrade.UpgradeAdd(skill, 0);
            }
            hud.Role.FindChild("Volley")!.SetActive(true);

            // A minute of battle, taking the first card of every offer.
            var minute = audio.Calls.Count;
            for (var frame = 0; frame < 3600 && !hud.IsOver; frame++)
            {
                if (hud.AddSkill.ActiveSelf)
                {
                    Assert.Contains("SkillGranted", Sounds(host, audio, () => host.Click(hud.buttons[0]), frames: 0));
                }
                host.Step();
            }
            Assert.False(hud.IsOver);
            var battle = audio.PlayedSince(minute);
            foreach (var sound in (string[])["Hit", "Defeat", "Hurt", "LevelUp", "Offer", "SkillGranted", "Dart", "Missile", "Blast", "Crescent", "Beam"])
            {
                Assert.Contains(sound, battle);
            }
            // Hits and defeats come in crowds and start at most once a frame, and a little off pitch.
            var crowd = audio.Calls.Skip(minute).Where(c => c.Kind == "play" && c.Clip is "Hit" or "Defeat").ToList();
            Assert.All(crowd.GroupBy(c => (c.Frame, c.Clip)), g => Assert.Single(g));
            Assert.True(crowd.Select(c => c.Pitch).Distinct().Count() > 10);
            Assert.All(crowd, c => Assert.InRange(c.Pitch, 0.9f, 1.1f));
            // Where they repeat, effects sit well under the music.
            Assert.All(crowd, c => Assert.InRange(c.Volume, 0f, music.Volume / 3f));

            // A chest at the player's feet opens, and says what it gave.
            var chest = Sounds(host, audio, () => view.InsertChest(new(role.SceneObject.LocalPosition.X, role.SceneObject.LocalPosition.Y)), frames: 3);
            Assert.Contains("Chest", chest);
            Assert.True(chest.Contains("Offer") || chest.Contains("Heal"));
            if (hud.AddSkill.ActiveSelf)
            {
                // A moment after the pick: a click sounds at most once in its short gap, and the next one is the skill
                // button's.
                host.Click(hud.buttons[0]);
                host.Step(5);
            }

            // The three skill buttons (the battle sounds on around them), the parent body, the advert's reward.
            Assert.Equal(["Button", "RingBlast"], Sounds(host, audio, () => host.Click(hud.RingBtn), frames: 5).Take(2));
            Assert.Equal(["Button", "Flame"], Sounds(host, audio, () => host.Click(hud.FileBtn), frames: 5).Take(2));
            Assert.Equal(["Button", "Freeze"], Sounds(host, audio, () => host.Click(hud.FreezingBtn), frames: 5).Take(2));
            Assert.Equal(["Rise"], Sounds(host, audio, () => root.GetComponent<Generate>()!.CreateParentBody(), frames: 0));
            hud.MoveUp();
            Assert.Contains("Reward", Sounds(host, audio, hud.AllMove, frames: 0));
            host.Step(30);

            // Home and back: the music pauses and goes on, the same voice, never started again; muted, it goes silent.
            var away = audio.Calls.Count;
            host.Click(hud.Return);
            host.Step(10);
            host.Click(home.SetUpBtn);
            host.RunSeconds(1f);
            host.Click(home.Settings.MusicBtn);
            host.Click(home.SetUpOff);
            host.RunSeconds(1f);
            host.Click(home.ContinueBtn);
            host.Step();
            var musicCalls = audio.Calls.Skip(away).Where(c => c.Clip == "BaseMusic").Select(c => (c.Kind, c.Voice, c.Volume)).ToList();
            Assert.Equal([("pause", music.Voice, 1f), ("resume", music.Voice, 1f), ("volume", music.Voice, 0f)], musicCalls);

            // Death, and the restart from the end panel.
            Assert.Contains("BattleOver", Sounds(host, audio, () => hud.BloodLoss(2f), frames: 70));
            Assert.Equal(["Button", "Restart"], Sounds(host, audio, () => host.Click(hud.Restart), frames: 0));
            Assert.DoesNotContain(audio.Calls, c => c.Clip == "BaseMusic" && c.Kind == "stop");
        }
        finally
        {
            AudioSystem.Backend = new SilentAudioBackend();
        }
    }

    [Fact]
    public void A_hundred_hits_in_one_frame_play_as_one_sound()
    {
        using var host = StartHost();
        var audio = new RecordingAudio();
        AudioSystem.Backend = audio;
        try
        {
            host.Click(host.Find<HomePage>()!.StartGameBtn);
            host.Step();
            var spawner = host.Find(ViewPath)!.GetComponent<Generate>()!;
            var enemies = new List<Enemy>();
            for (var i = 0; i < 100; i++)
            {
                spawner.AddEnemy(1);
            }
            host.Step();
            enemies.AddRange(host.Find(ViewPath + "/Battle")!.Children.Select(o => o.GetComponent<Enemy>()).OfType<Enemy>().Where(e => !e.IsTree));
            Assert.True(enemies.Count >= 100);

            var from = audio.Calls.Count;
            foreach (var e in enemies)
            {
                e.HpLoss(0.01f);
            }
            host.Step();

            Assert.Equal(["Hit"], audio.PlayedSince(from));
        }
        finally
        {
            AudioSystem.Backend = new SilentAudioBackend();
        }
    }
}
