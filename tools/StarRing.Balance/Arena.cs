using System.Globalization;
using System.Numerics;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Util;

namespace StarRing.Balance;

/// <summary>
/// What a pilot and the referee see of a running battle, read from the game's own objects once per frame:
/// the player, every enemy and obstacle with the gap between its collider and the player's, and the chests.
/// World positions throughout, since the parent body lives in the screen-fixed layer and the rest under "Battle".
/// </summary>
public sealed class Arena
{
    /// <summary>The player's circle (the battle view's "Role" template).</summary>
    public const float PlayerRadius = 38f;

    /// <summary>One thing that can hurt the player.</summary>
    public readonly record struct Body(SceneObject Object, Enemy? Enemy, string Kind, Vector2 At, float Gap, float Hurt);

    private readonly List<SceneObject> _found = [];
    private readonly SceneObject _battle;
    private readonly SceneObject _hinder;
    private readonly SceneObject _screenLayer;

    public Arena(UIScript hud)
    {
        Hud = hud;
        Player = hud.Role.GetComponent<Role>()!;
        Spawner = hud.GetComponent<Generate>()!;
        _battle = hud.SceneObject.FindChild("Battle")!;
        _hinder = hud.SceneObject.FindChild("Hinder")!;
        _screenLayer = hud.GetComponent<MainView>()!.UI;
        HpBar = hud.Hp.GetComponent<ProgressBar>()!;
        Darts = Player.SkillGames.First(o => o.Name == "Darts").GetComponent<Skill>()!;
    }

    public UIScript Hud { get; }

    public Role Player { get; }

    public Generate Spawner { get; }

    public ProgressBar HpBar { get; }

    public Skill Darts { get; }

    public Vector2 Me { get; private set; }

    /// <summary>Every live enemy, tree, parent body and "Run" obstacle, as of the last <see cref="Look"/>.</summary>
    public List<Body> Threats { get; } = [];

    public List<Vector2> Chests { get; } = [];

    /// <summary>The live parent body, if any.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>Where the current tree ring was built around, in world space.</summary>
    public Vector2 RingCentre { get; private set; }

    public bool Ended => Hud.End.ActiveSelf;

    public bool OfferOpen => Hud.sikllValues.Count > 0;

    public int Level => int.Parse(Hud.GoldNun.Text, CultureInfo.InvariantCulture);

    public int Score => int.Parse(Hud.ScoreText.Text, CultureInfo.InvariantCulture);

    public void Look()
    {
        Me = Flat(Player.SceneObject.Position);
        var battleOrigin = Flat(_battle.Position);
        var c = Spawner.centerPos;
        RingCentre = battleOrigin + new Vector2(c.X, c.Y);
        Threats.Clear();
        Chests.Clear();
        Parent = null;

        _found.Clear();
        GameHelper.Collect(_battle, true, false, "", _found);
        foreach (var o in _found)
        {
            if (o.Name == "Chest")
            {
                Chests.Add(Flat(o.Position));
                continue;
            }
            if (!o.Name.StartsWith("Enemy", StringComparison.Ordinal))
            {
                continue;
            }
            var enemy = o.GetComponent<Enemy>();
            if (enemy != null)
            {
                Add(o, enemy, KindOf(enemy));
            }
        }

        _found.Clear();
        GameHelper.Collect(_hinder, true, false, "Run", _found);
        foreach (var o in _found)
        {
            Add(o, null, "Run");
        }

        _found.Clear();
        GameHelper.Collect(_screenLayer, true, false, "ParentBody", _found);
        foreach (var o in _found)
        {
            var enemy = o.GetComponent<Enemy>();
            if (enemy != null)
            {
                Parent = o;
                Add(o, enemy, "parent body");
            }
        }
    }

    /// <summary>The closest thing the player's circle touches or nearly touches: the likely source of a hit.</summary>
    public Body? Nearest()
    {
        Body? best = null;
        foreach (var t in Threats)
        {
            if (best == null || t.Gap < best.Value.Gap)
            {
                best = t;
            }
        }
        return best;
    }

    /// <summary>"tier N" by the row of the tier table that built it; charge-wave members and trees by their flags.</summary>
    public static string KindOf(Enemy enemy)
    {
        if (enemy.IsTree)
        {
            return "tree";
        }
        if (enemy.IsParent)
        {
            return "parent body";
        }
        if (enemy.IsCharge)
        {
            return "charge";
        }
        if (enemy.TierIndex >= 0)
        {
            return "tier " + (enemy.TierIndex + 1).ToString(CultureInfo.InvariantCulture);
        }
        return "enemy";
    }

    private void Add(SceneObject o, Enemy? enemy, string kind)
    {
        var at = Flat(o.Position);
        var gap = Gap(o, at) - PlayerRadius;
        Threats.Add(new Body(o, enemy, kind, at, gap, enemy?.Hurt ?? 0.1f));
    }

    /// <summary>Distance from the player's centre to the edge of the body's solid collider.</summary>
    private float Gap(SceneObject o, Vector2 at)
    {
        var scale = o.LossyScale;
        if (o.GetComponent<CircleCollider2D>() is { IsTrigger: false } circle)
        {
            var centre = at + (circle.Offset * new Vector2(scale.X, scale.Y));
            return Vector2.Distance(Me, centre) - (circle.Radius * MathF.Abs(scale.X));
        }
        if (o.GetComponent<BoxCollider2D>() is { IsTrigger: false } box)
        {
            var centre = at + (box.Offset * new Vector2(scale.X, scale.Y));
            var half = box.Size * 0.5f * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var d = Vector2.Abs(Me - centre) - half;
            return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
        }
        return Vector2.Distance(Me, at);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
