using System.Numerics;
using StarRing.Content;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Runs;

namespace StarRing.Battle;

/// <summary>
/// The battle's figures in a wide window's margins, beside the portrait arena: at the left the time, the kills,
/// the damage dealt in all and in the last seconds, and the speed; at the right each skill held with its grade and
/// the damage it has dealt so far, with a bar of its share. Every figure is the run's own tally
/// (<see cref="RunRecorder.Tally"/>), the one its record and results page show.
/// <para>What the panels hold follows the battle alone, never the window: their objects and places are the same in
/// any window and headless, so a run's fingerprint and its replay do not depend on the window it was played in.
/// Only the drawing looks at the window: the panels draw outside the screen (<see cref="OutsideScreen"/>), only
/// when the margin has room for them (<see cref="MinMargin"/>), each shifted to the middle of its margin by a
/// <see cref="DrawOffset"/>. The preferences' switch hides them.</para>
/// </summary>
public sealed class BattleMargins : Component
{
    /// <summary>Width of each panel, in logical pixels.</summary>
    public const float PanelWidth = 660f;

    /// <summary>Room kept between a panel and the arena, and between a panel and the window's edge.</summary>
    public const float Gap = 30f;

    /// <summary>The narrowest margin the panels show in: a 4:3 window's is 740.</summary>
    public const float MinMargin = PanelWidth + (2f * Gap);

    /// <summary>Seconds of battle the damage per second is averaged over.</summary>
    public const int RecentSeconds = 5;

    /// <summary>The sources of the skill rows, top to bottom: the beams, the six passive skills in catalogue order,
    /// the ring blast and the flame (see <see cref="BattleTally.SourceName"/>).</summary>
    public static readonly int[] RowSources = [1, 0, 4, 5, 6, 7, 8, 3, 2];

    /// <summary>For each row, its place in the player's passive skill list, or −1 for a skill that is not one.</summary>
    public static readonly int[] RowSkills = [-1, 0, 1, 2, 3, 4, 5, -1, -1];

    public UIScript Hud = null!;

    /// <summary>The two panels; hidden with the preferences' switch.</summary>
    public SceneObject Left = null!;

    public SceneObject Right = null!;

    public Label Clock = null!;
    public Label Kills = null!;
    public Label Dealt = null!;
    public Label PerSecond = null!;
    public Label Speed = null!;

    /// <summary>One per entry of <see cref="RowSources"/>.</summary>
    public Row[] Rows = [];

    /// <summary>The row's height in the skill panel and where the first row's middle sits.</summary>
    public float RowPitch;

    public float FirstRowY;

    /// <summary>The skill panel's room above its first row and below its last: it fits the rows shown.</summary>
    public float SkillsHeader;

    public float SkillsFooter;

    /// <summary>Set from the preferences with the other settings.</summary>
    public bool Shown = true;

    /// <summary>The speeds' captions, made once: the panel shows one without building a string each frame.</summary>
    public Dictionary<float, string> SpeedCaptions = [];

    private readonly long[] _shownDamage = new long[9];
    private long _shownClock = -1;
    private long _shownKills = -1;
    private long _shownDealt = -1;
    private long _shownPerSecond = -1;
    private float _shownSpeed;
    private int _shownRows = -1;
    private BattleSpeed? _speed;
    private Role? _player;

    /// <summary>A skill's line: its picture, name and grade pips, the damage so far and its share of the best
    /// skill's.</summary>
    public sealed class Row
    {
        public SceneObject Root = null!;
        public Image[] Pips = [];
        public Label Damage = null!;
        public ProgressBar Share = null!;
        public int ShownGrade = -1;
    }

    protected override void Frame()
    {
        if (Left.ActiveSelf != Shown)
        {
            Left.SetActive(Shown);
            Right.SetActive(Shown);
        }
        PlaceInMargins();
        var tally = RunRecorder.Current?.Tally;
        if (!Shown || tally == null)
        {
            return;
        }
        ShowFigures(tally);
        ShowSkills(tally);
    }

    /// <summary>Each panel in the middle of its margin, for drawing only.</summary>
    private void PlaceInMargins()
    {
        var spare = MathF.Max(0f, (Screen.SideMargin / 2f) - Gap - (PanelWidth / 2f));
        Left.GetComponent<DrawOffset>()!.Offset = new Vector2(-spare, 0f);
        Right.GetComponent<DrawOffset>()!.Offset = new Vector2(spare, 0f);
    }

    private void ShowFigures(BattleTally tally)
    {
        Set(Clock, ref _shownClock, (long)tally.Time, clock: true);
        var kills = 0L;
        for (var foe = 0; foe < BattleTally.FoeCount; foe++)
        {
            kills += tally.Kills(foe);
        }
        Set(Kills, ref _shownKills, kills);
        Set(Dealt, ref _shownDealt, (long)tally.TotalDealt);
        Set(PerSecond, ref _shownPerSecond, (long)RecentPerSecond(tally));
        var speed = (_speed ??= GetComponent<BattleSpeed>()!).Speed;
        if (speed != _shownSpeed && SpeedCaptions.TryGetValue(speed, out var caption))
        {
            _shownSpeed = speed;
            Speed.Text = caption;
        }
    }

    /// <summary>Damage a second over the last <see cref="RecentSeconds"/> whole seconds of battle (fewer at its start).</summary>
    public static double RecentPerSecond(BattleTally tally)
    {
        var now = (int)tally.Time;
        var from = Math.Max(0, now - RecentSeconds);
        if (now == from)
        {
            return 0;
        }
        var sum = 0.0;
        for (var second = from; second < Math.Min(now, tally.Seconds); second++)
        {
            for (var source = 0; source < BattleTally.SourceCount; source++)
            {
                sum += tally.DealtIn(source, second);
            }
        }
        return sum / (now - from);
    }

    private void ShowSkills(BattleTally tally)
    {
        var skills = (_player ??= Hud.Role.GetComponent<Role>()!).SkillGames;
        var best = 0.0;
        foreach (var source in RowSources)
        {
            best = Math.Max(best, tally.DealtBy(source));
        }
        var y = FirstRowY;
        var shown = 0;
        for (var i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            var held = RowSkills[i] >= 0 && skills[RowSkills[i]].ActiveSelf;
            var dealt = tally.DealtBy(RowSources[i]);
            var show = held || dealt > 0;
            if (row.Root.ActiveSelf != show)
            {
                row.Root.SetActive(show);
            }
            if (!show)
            {
                continue;
            }
            var rect = row.Root.GetComponent<UIRect>()!;
            if (rect.AnchoredPosition.Y != y)
            {
                rect.AnchoredPosition = new Vector2(0f, y);
            }
            y -= RowPitch;
            shown++;
            Set(row.Damage, ref _shownDamage[i], (long)dealt);
            row.Share.Value = best > 0 ? (float)(dealt / best) : 0f;
            if (RowSkills[i] >= 0)
            {
                ShowGrade(row, skills[RowSkills[i]].GetComponent<Skill>()!, held);
            }
        }
        if (shown != _shownRows)
        {
            _shownRows = shown;
            var panel = Right.GetComponent<UIRect>()!;
            panel.Size = new Vector2(panel.Size.X, SkillsHeader + (shown * RowPitch) + SkillsFooter);
        }
    }

    /// <summary>Lit pips up to the grade; none for a skill no longer held.</summary>
    private static void ShowGrade(Row row, Skill skill, bool held)
    {
        var grade = held ? skill.Grade : 0;
        if (grade == row.ShownGrade)
        {
            return;
        }
        row.ShownGrade = grade;
        for (var p = 0; p < row.Pips.Length; p++)
        {
            row.Pips[p].Color = p < grade ? UiKit.Reached : UiKit.ControlFill;
        }
    }

    private static void Set(Label label, ref long shown, long value, bool clock = false)
    {
        if (value == shown)
        {
            return;
        }
        shown = value;
        if (clock)
        {
            label.SetClock(value);
        }
        else
        {
            label.SetNumber(value);
        }
    }
}
