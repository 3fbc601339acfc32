using System.Globalization;
using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Audio;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Util;
using StarRing.Frame.Views;
using StarRing.Persistence;

namespace StarRing.Battle;

/// <summary>
/// The battle view and the root of the whole battle. It starts or resumes a battle on opening and applies the
/// settings, keeps the player at the centre of the view by scrolling everything beneath it, leapfrogs the four
/// ground tiles so the arena has no edge, drops chests, and keeps the achievement record battle events update.
/// </summary>
// The scroll follows the player, whose own after-frame move must come first: without this the root, a parent
// of the player, would run first and lag a frame behind.
[RunLate]
public sealed class MainView : BaseUI
{
    /// <summary>The ground tiles, named after the quadrant each occupies around the point where they meet.</summary>
    public List<SceneObject> Maps = [];

    /// <summary>The root position that shows the tiles' meeting point at the centre of the view.</summary>
    public Vector2 Middle = Vector2.Zero;

    /// <summary>Width and height of one tile.</summary>
    public Vector2 MapsSize = new(3000f, 3000f);

    /// <summary>The screen-fixed layer.</summary>
    public SceneObject UI = null!;

    public SceneObject _Role = null!;

    /// <summary>Skill points of the battle's upgrades, starting skill included; kept as a running total only.</summary>
    public int Sword;

    public OrderedDictionary<string, string> ConfigJson = [];

    /// <summary>Damage numbers are shown.</summary>
    public bool IsHurt = true;

    public Achievement achievement = new();

    public AudioPlayer BaseMusic = null!;

    private SceneObject _battle = null!;
    private SceneObject _hinder = null!;

    // Filled by the resume search; kept so reopening does not allocate a list per search.
    private readonly List<SceneObject> _found = [];

    protected override void OnCreate()
    {
        // The whole battle scrolls with the player every frame; simulating in this root's space means the scroll
        // moves no body, so the physics sees only what really moved.
        StarRing.Engine.Scene.Scene.Current.Physics.Frame = SceneObject;
        _battle = SceneObject.FindChild("Battle")!;
        _hinder = SceneObject.FindChild("Hinder")!;
        _Role = SceneObject.Find("Role")!;
        var maps = SceneObject.FindChild("Maps")!.LocalPosition;
        Middle = new Vector2(-maps.X, -maps.Y);
        MapsSize = Maps[0].GetComponent<UIRect>()!.Size;
        Sword += GetComponent<Upgrade>()!.UpgradeAdd(3, 0);
    }

    public override void OnInit()
    {
    }

    /// <summary>0 starts a new battle; anything else resumes the one in progress.</summary>
    public override void OnOpen(object[] data)
    {
        var mode = data.Length > 0 ? Convert.ToInt32(data[0], CultureInfo.InvariantCulture) : 0;
        var hud = GetComponent<UIScript>()!;
        if (mode != 0)
        {
            // Sprite animations stop while the view is hidden; trees never animate.
            _found.Clear();
            GameHelper.Collect(_battle, false, false, "Enemy", _found);
            foreach (var o in _found)
            {
                if (o.GetComponent<Enemy>() is not { IsTree: true })
                {
                    o.GetComponent<Animaiton>()?.PlayAnimation();
                }
            }
            _found.Clear();
            GameHelper.Collect(_hinder, false, false, "Run", _found);
            foreach (var o in _found)
            {
                o.GetComponent<Animaiton>()?.PlayAnimation();
            }
        }
        else
        {
            hud.RestartClick();
        }

        ApplySettings();
        if (!BaseMusic.IsPlaying)
        {
            BaseMusic.Play();
        }
        achievement = AchievementFile.Read();
    }

    /// <summary>Takes the settings as the files hold them now: on every opening, and at once when the pause's
    /// settings panel changes one.</summary>
    public void ApplySettings()
    {
        ConfigJson = [];
        Common.DicDataRead(ref ConfigJson, "Config", "");
        IsHurt = Common.IntValue(ConfigJson, "Hurt") != 1;
        BaseMusic.Mute = Common.IntValue(ConfigJson, "Music") == 1;
        GetComponent<UIScript>()!.Rocker.GetComponent<RockerScript>()!.IsRocker(Common.IntValue(ConfigJson, "Rocker") == 1);

        // The shake switch and the speed live with the player's own preferences, outside "Config".
        var preferences = Preferences.Read();
        if (GetComponent<ScreenShake>() is { } shake)
        {
            shake.On = preferences.ScreenShake;
            shake.Stop();
        }
        GetComponent<BattleSpeed>()!.Speed = preferences.GameSpeed;
        GetComponent<BattleMargins>()!.Shown = preferences.SideMargins;
    }

    public override void OnClose()
    {
    }

    protected override void AfterFrame()
    {
        var p = _Role.LocalPosition;
        SceneObject.LocalPosition = new Vector3(-p.X, -p.Y, 0f);
        UI.LocalPosition = p;

        var v = SceneObject.LocalPosition;
        var w = MapsSize.X;
        var h = MapsSize.Y;

        // The far column (or row) jumps over the near one, one tile per tick at most, so a fast move catches up
        // over the next ticks rather than tearing the ground.
        if (v.X < Middle.X - (w / 2f))
        {
            foreach (var tile in Maps)
            {
                switch (tile.Name)
                {
                    case "MapLT":
                        Shift(tile, 2f * w, 0f, "MapRT");
                        break;
                    case "MapLD":
                        Shift(tile, 2f * w, 0f, "MapRD");
                        break;
                    case "MapRT":
                        tile.Name = "MapLT";
                        break;
                    case "MapRD":
                        tile.Name = "MapLD";
                        break;
                }
            }
            Middle.X -= w;
        }
        else if (v.X > Middle.X + (w / 2f))
        {
            foreach (var tile in Maps)
            {
                switch (tile.Name)
                {
                    case "MapRT":
                        Shift(tile, -2f * w, 0f, "MapLT");
                        break;
                    case "MapRD":
                        Shift(tile, -2f * w, 0f, "MapLD");
                        break;
                    case "MapLT":
                        tile.Name = "MapRT";
                        break;
                    case "MapLD":
                        tile.Name = "MapRD";
                        break;
                }
            }
            Middle.X += w;
        }

        if (v.Y < Middle.Y - (h / 2f))
        {
            foreach (var tile in Maps)
            {
                switch (tile.Name)
                {
                    case "MapRD":
                        Shift(tile, 0f, 2f * h, "MapRT");
                        break;
                    case "MapLD":
                        Shift(tile, 0f, 2f * h, "MapLT");
                        break;
                    case "MapRT":
                        tile.Name = "MapRD";
                        break;
                    case "MapLT":
                        tile.Name = "MapLD";
                        break;
                }
            }
            Middle.Y -= h;
        }
        else if (v.Y > Middle.Y + (h / 2f))
        {
            foreach (var tile in Maps)
            {
                switch (tile.Name)
                {
                    case "MapRT":
                        Shift(tile, 0f, -2f * h, "MapRD");
                        break;
                    case "MapLT":
                        Shift(tile, 0f, -2f * h, "MapLD");
                        break;
                    case "MapRD":
                        tile.Name = "MapRT";
                        break;
                    case "MapLD":
                        tile.Name = "MapLT";
                        break;
                }
            }
            Middle.Y += h;
        }
    }

    private static void Shift(SceneObject tile, float dx, float dy, string name)
    {
        var at = tile.LocalPosition;
        tile.LocalPosition = new Vector3(at.X + dx, at.Y + dy, 0f);
        tile.Name = name;
    }

    /// <summary>Drops a chest at <paramref name="vector"/> in the battle frame. The player opens it by its name.</summary>
    public void InsertChest(Vector2 vector)
    {
        var chest = Resources.Load<Template>("Prefabs/Chest")!.Instantiate(_battle);
        chest.LocalPosition = new Vector3(vector.X, vector.Y, 0f);
        chest.Name = "Chest";
    }

    /// <summary>The restart has just taken every skill away: grant the starting skill again.</summary>
    public void Restart()
    {
        Sword = 0;
        Sword = GetComponent<Upgrade>()!.UpgradeAdd(3, 0);
    }

    /// <summary>
    /// Type 0: <paramref name="Aname"/> is a score, placed on the scoreboard below any equal score. Otherwise it is
    /// a skill's code name whose achievement is now reached. True when the record changed and was saved.
    /// </summary>
    public bool RenewAchievement(int Type, string Aname)
    {
        if (Type != 0)
        {
            if (achievement.SkillMaxed.TryGetValue(Aname, out var reached) && !reached)
            {
                achievement.SkillMaxed[Aname] = true;
                SaveAchievement(achievement);
                return true;
            }
            return false;
        }

        var s = int.Parse(Aname, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var board = achievement.Scoreboard;
        var p = -1;
        for (var i = 0; i < board.Count; i++)
        {
            if (board[i] < s)
            {
                p = i;
                break;
            }
        }
        if (p < 0)
        {
            return false;
        }
        if (p == 0)
        {
            board[2] = board[1];
            board[1] = board[0];
        }
        else if (p == 1)
        {
            board[2] = board[1];
        }
        board[p] = s;
        SaveAchievement(achievement);
        return true;
    }

    private static void SaveAchievement(Achievement Ament) => AchievementFile.Save(Ament);
}
