using System.Globalization;
using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Persistence;

namespace StarRing.Battle;

/// <summary>
/// Every enemy: chasers, ring trees, charge-wave members, the parent body and the enemies it ejects, told apart
/// by their flags. Values marked "template" come from the enemy's template.
/// <para>Up to a thousand of these live at once, so everything a step, a contact or a trigger needs is looked up
/// once on the first tick; only a hit builds a string (its damage label).</para>
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>An enemy further than this from the player on either axis is lost (trees just stop).</summary>
    public const float Leash = 6000f;

    /// <summary>Physics steps between a hit and its bar drop; the enemy ignores hits until then.</summary>
    public const int HitSteps = 5;

    /// <summary>A charge member vanishes once it has rushed this many seconds.</summary>
    public const float ChargeSeconds = 4f;

    /// <summary>The parent body emits every this many seconds, and the tier it emits rises every
    /// <see cref="ParentTierSeconds"/>, up to tier 10.</summary>
    public const float ParentEmitSeconds = 3.5f;

    public const float ParentTierSeconds = 20f;

    /// <summary>The parent body rises 0.3 units a step until its centre is this far below the player.</summary>
    public const float ParentRestY = -550f;

    /// <summary>Damage labels sit this far from the enemy, on the player's side.</summary>
    public const float LabelOffset = 40f;

    /// <summary>Frames a hit shows the white silhouette: long enough to see, short enough not to hide the colour.</summary>
    public const int FlashFrames = 2;

    /// <summary>The most defeat pops alive at once under "RoleParticle"; past that the oldest is reused.</summary>
    public const int PopPool = 48;

    /// <summary>The player, found on the first tick.</summary>
    public SceneObject? playerUnit;

    public Rigidbody2D? rb;

    /// <summary>Template: speed towards the player.</summary>
    public float runSpeed;

    /// <summary>Template: the enemy's own HP bar, shown from the first hit.</summary>
    public SceneObject? Hp;

    /// <summary>Template: the enemy may move; the player's switches clear and set it on every non-tree enemy.</summary>
    public bool Move;

    /// <summary>Template: maximum hit points.</summary>
    public float Dehp;

    /// <summary>Template: damage to the player on contact, as a fraction of the player's HP bar.</summary>
    public float Hurt;

    /// <summary>Template: experience given on defeat.</summary>
    public int Gold;

    /// <summary>Template: score given on defeat.</summary>
    public int Score;

    /// <summary>Percent chance of dropping a chest on defeat.</summary>
    public float Chance = 50f;

    /// <summary>Template: a ring tree. Trees keep their own <see cref="Move"/> through the player's switches.</summary>
    public bool IsTree;

    public bool IsCharge;

    /// <summary>Template: the parent body.</summary>
    public bool IsParent;

    /// <summary>Ejected by a parent body.</summary>
    public bool IsBodyEnemy;

    public Vector2 BodyVector = Vector2.Zero;

    /// <summary>Ejection time left, which is also the ejection's speed factor.</summary>
    public float BodyTime = 1f;

    public Vector2 ChargeZ;

    /// <summary>Faces right.</summary>
    public bool IsLR = true;

    public float ChargeTime;

    public int DamageNum;

    /// <summary>For a parent body: the tier index of what it emits.</summary>
    public int EnemyType;

    public float EnemyTypeTime;

    /// <summary>A hit is pending.</summary>
    public bool IsLoss;

    public int IsLossTime;

    public float LossNum;

    /// <summary>Template: the white silhouette shown for a moment when a hit lands.</summary>
    public Sprite? HitSprite;

    /// <summary>Template: the colour of the pop a defeat leaves behind.</summary>
    public Color BurstColor = Color.White;

    /// <summary>Template: the size of that pop, in multiples of its 96-unit picture.</summary>
    public float BurstScale = 1f;

    /// <summary>Damage texts stay few (each skill's damage times the "Hurt" level), so each is made once; this many
    /// at most, in case something deals damage of every size.</summary>
    private const int KeptTexts = 512;

    private static readonly NumberedNames s_labelNames = new("Damage", "(Clone)");
    private static readonly Dictionary<float, string> s_damageTexts = [];

    private Role? _role;
    private Rigidbody2D? _playerBody;
    private RockerScript? _rocker;
    private MainView? _view;
    private Generate? _spawner;
    private UIScript? _hud;
    private ProgressBar? _bar;
    private SceneObject? _battle;
    private SceneObject? _drop;
    private SceneObject? _particles;
    private Template? _damage;
    private SpriteRenderer? _look;
    private Skill? _darts;
    private Skill? _bull;
    private Skill? _airRaid;
    private Skill? _crescent;
    private int _hurtLevel;
    private int _flash;
    private Sprite? _unflashed;

    // Set once the enemy is defeated or lost, so hits and steps still arriving in the frame before it goes
    // neither pay out twice nor count it gone twice.
    private bool _gone;

    private bool _retired;
    private Fresh _fresh;
    private SceneObject? _ice;

    /// <summary>
    /// Which of the spawner's tiers made this chaser (0 to 10), so that once gone it can wait to come back as a new
    /// one of the same tier; −1 for trees, the parent body and enemies made elsewhere, which are destroyed.
    /// </summary>
    public int TierIndex { get; internal set; } = -1;

    /// <summary>Counts the times this object has gone and come back as a new enemy: whoever keeps an enemy across
    /// frames (a missile) compares it to know whether the enemy it chose is still the one there.</summary>
    public int Life { get; private set; }

    protected override void OnCreate() => _fresh = new Fresh(this);

    protected override void FirstTick()
    {
        playerUnit = SceneObject.Find("Role");
        rb = GetComponent<Rigidbody2D>();
        Hp?.SetActive(false);

        _bar = Hp?.GetComponent<ProgressBar>();
        _ice = SceneObject.FindChild("frozen");
        _look = GetComponent<Animaiton>()?.render ?? GetComponent<SpriteRenderer>();
        _damage = Resources.Load<Template>(Content.DamageLabel.Path);
        _drop = SceneObject.Find("Drop");
        var root = SceneObject.Find("MainView(Clone)");
        _view = root?.GetComponent<MainView>();
        _hud = root?.GetComponent<UIScript>();
        // The parent body reaches the spawner through its grandparent, the battle view root, like everyone else.
        _spawner = (IsParent ? SceneObject.Parent?.Parent : root)?.GetComponent<Generate>() ?? root?.GetComponent<Generate>();
        _particles = root?.FindChild("RoleParticle");
        if (playerUnit != null)
        {
            _battle = playerUnit.Parent;
            _role = playerUnit.GetComponent<Role>();
            _playerBody = playerUnit.GetComponent<Rigidbody2D>();
            _rocker = _role?.Rockel?.GetComponent<RockerScript>();
            _darts = playerUnit.FindChild("Darts")?.GetComponent<Skill>();
            _bull = playerUnit.FindChild("Bull")?.GetComponent<Skill>();
            _airRaid = playerUnit.FindChild("AirRaid")?.GetComponent<Skill>();
            _crescent = playerUnit.FindChild("Crescent")?.GetComponent<Skill>();
        }
        if (_role != null)
        {
            _hurtLevel = Common.IntValue(_role.MainJson, "Hurt");
        }
    }

    protected override void Frame()
    {
        if (_flash > 0 && --_flash == 0 && _look != null && _look.Sprite == HitSprite)
        {
            _look.Sprite = _unflashed;
        }
        if (!IsParent || playerUnit == null)
        {
            return;
        }
        // The player turns only about z, so this keeps the parent body upright; a mirrored player would mirror it.
        SceneObject.LocalRotation = playerUnit.LocalEulerAngles.Y == 180f
            ? SceneObject.FromEuler(0f, 180f, 0f)
            : Quaternion.Identity;
    }

    protected override void PhysicsStep()
    {
        if (_gone || playerUnit == null)
        {
            return;
        }
        var dt = GameTime.DeltaTime;
        if (Move)
        {
            if (!MovingStep(dt))
            {
                return;
            }
        }
        else
        {
            StandingStep(dt);
        }

        if (IsLoss)
        {
            IsLossTime--;
            if (IsLossTime <= 0)
            {
                if (_bar != null)
                {
                    _bar.Value -= LossNum;
                }
                IsLoss = false;
            }
        }

        if (IsBodyEnemy)
        {
            if (BodyVector.LengthSquared() < 1e-10f)
            {
                // The first ejected step only sets the drift: up and away, fading over about a second.
                BodyVector = new Vector2(-120f, 120f);
                return;
            }
            if (BodyTime <= 0f)
            {
                IsBodyEnemy = false;
            }
            var v = BodyVector * (dt * BodyTime);
            SceneObject.Translate(v.X, v.Y, 0f);
            BodyTime -= dt;
        }
    }

    /// <summary>Charge clock, facing, velocity and leash. False when a tree has strayed too far: it then skips the
    /// rest of the step.</summary>
    private bool MovingStep(float dt)
    {
        var player = playerUnit!;
        var c = ChargeTime;
        if (IsCharge)
        {
            c += dt;
            ChargeTime = c;
        }
        if (c > ChargeSeconds)
        {
            // Hidden at once, and the step goes on as it always has; it then waits to come back as a new enemy.
            SceneObject.SetActive(false);
            Retire();
            CountGone();
        }

        var p = player.LocalPosition;
        var e = SceneObject.LocalPosition;
        if (!IsTree)
        {
            if (p.X < e.X && IsLR)
            {
                IsLR = false;
                var a = SceneObject.LocalEulerAngles;
                SceneObject.LocalEulerAngles = new Vector3(a.X, a.Y + 180f, a.Z);
                Unmirror();
            }
            else if (p.X > e.X && !IsLR)
            {
                IsLR = true;
                var a = SceneObject.LocalEulerAngles;
                SceneObject.LocalEulerAngles = new Vector3(a.X, 0f, a.Z);
                Unmirror();
            }
        }

        if (rb != null)
        {
            if (IsCharge)
            {
                rb.Velocity = ChargeZ * 0.5f;
            }
            else if (rb.BodyType != BodyType.Static)
            {
                var d = ToPlayer();
                rb.Velocity = d.LengthSquared() > 1e-10f ? Vector2.Normalize(d) * runSpeed : Vector2.Zero;
            }
        }

        if (e.X - p.X > Leash || e.X - p.X < -Leash || e.Y - p.Y > Leash || e.Y - p.Y < -Leash)
        {
            if (IsTree)
            {
                return false;
            }
            Retire();
            CountGone();
        }
        return true;
    }

    private void StandingStep(float dt)
    {
        if (rb != null && rb.BodyType != BodyType.Static)
        {
            rb.Velocity = Vector2.Zero;
        }
        if (IsParent)
        {
            var at = SceneObject.LocalPosition;
            if (at.Y < ParentRestY)
            {
                SceneObject.LocalPosition = new Vector3(0f, at.Y + 0.3f, 0f);
            }
            ChargeTime += dt;
            EnemyTypeTime += dt;
            if (EnemyTypeTime >= ParentTierSeconds && EnemyType <= 8)
            {
                EnemyType++;
                EnemyTypeTime = 0f;
            }
            if (ChargeTime > ParentEmitSeconds)
            {
                ChargeTime = 0f;
                var p = playerUnit!.LocalPosition;
                _spawner?.AddEnemy(EnemyType, new Vector2(p.X, p.Y - 450f));
            }
        }
        if (IsTree)
        {
            var d = ToPlayer();
            if (d.LengthSquared() > 1e-10f)
            {
                var step = Vector2.Normalize(d) * (runSpeed * dt);
                SceneObject.Translate(step.X, step.Y, 0f);
            }
        }
    }

    /// <summary>The bar keeps the enemy's tilt but never its mirror, so it always fills from the left.</summary>
    private void Unmirror()
    {
        if (Hp == null)
        {
            return;
        }
        var a = SceneObject.EulerAngles;
        Hp.EulerAngles = new Vector3(a.X, 0f, a.Z);
    }

    private bool BattleOver => _hud is { IsOver: true };

    private Vector2 ToPlayer()
    {
        var d = playerUnit!.Position - SceneObject.Position;
        return new Vector2(d.X, d.Y);
    }

    protected override void OnContact(Collision collision)
    {
        // Behind the end panel nothing hurts, falls or scores any more.
        if (IsLoss || _gone || BattleOver)
        {
            return;
        }
        var name = collision.OtherObject.Name;
        if (name == "Role")
        {
            _role?.Bloodloss(Hurt);
            ShowBar();
            HpLoss(10f);
            if (IsTree && _playerBody != null && _rocker != null)
            {
                // Walking into the wall throws the player back against its own steering.
                _playerBody.Velocity = -_rocker.SmallRectVector;
            }
        }
        else if (name.Contains("Run", StringComparison.Ordinal))
        {
            HpLoss(10f);
        }
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (IsLoss || _gone || BattleOver)
        {
            return;
        }
        var o = other.SceneObject;
        var n = o.Name;
        float h;
        if (n == "Halo" || n.Contains("Volley", StringComparison.Ordinal) || n == "Fire" || n == "Ring")
        {
            h = o.GetComponent<Skill>()?.Hurt ?? 0f;
        }
        else if (n.Contains("LaserCore", StringComparison.Ordinal))
        {
            h = o.Parent?.GetComponent<Skill>()?.Hurt ?? 0f;
        }
        else if (n.Contains("Dart", StringComparison.Ordinal) || n.Contains("Bullet", StringComparison.Ordinal)
            || n.Contains("Blast", StringComparison.Ordinal) || n.Contains("Crescent", StringComparison.Ordinal))
        {
            var isBullet = n.Contains("Bullet", StringComparison.Ordinal);
            if (isBullet)
            {
                o.Destroy();
            }
            if (n.Contains("Dart", StringComparison.Ordinal))
            {
                h = _darts?.Hurt ?? 0f;
                if (o.GetComponent<Dart>() is { } dart)
                {
                    dart.Spend();
                }
                else
                {
                    o.Destroy();
                }
            }
            else if (isBullet)
            {
                h = _bull?.Hurt ?? 0f;
            }
            else if (n.Contains("Blast", StringComparison.Ordinal))
            {
                h = _airRaid?.Hurt ?? 0f;
            }
            else
            {
                h = _crescent?.Hurt ?? 0f;
            }
        }
        else
        {
            return;
        }
        ShowBar();
        if (h != 0f)
        {
            HpLoss(h);
        }
    }

    /// <summary>Takes <paramref name="hp"/> raw damage, raised 10 % per "Hurt" level. The bar drops
    /// <see cref="HitSteps"/> steps later unless the hit is fatal, which pays out at once.</summary>
    public void HpLoss(float hp)
    {
        if (_gone)
        {
            return;
        }
        var d = (_hurtLevel * hp / 10f) + hp;
        if (_view == null || _view.IsHurt)
        {
            DamageFont(d);
        }
        var value = _bar?.Value ?? 1f;
        if (value <= d / Dehp)
        {
            Defeat();
            return;
        }
        IsLoss = true;
        IsLossTime = HitSteps;
        LossNum = d / Dehp;
        FlashWhite();
        GameSounds.Play(Sfx.EnemyHit);
    }

    private void Defeat()
    {
        _gone = true;
        var spawner = _spawner;
        if (IsParent && spawner != null)
        {
            spawner.IsBodyCharge = false;
        }
        if (_bar != null)
        {
            _bar.Value = 0f;
        }
        if (spawner != null)
        {
            spawner.PerishNum++;
        }
        _role?.AddRold(Gold);
        if (GameHelper.Chance(Chance))
        {
            var at = InBattle();
            _view?.InsertChest(new Vector2(at.X, at.Y));
        }
        GameSounds.Play(Sfx.EnemyDefeated);
        Burst();
        if (IsTree)
        {
            if (spawner != null)
            {
                spawner.IsCaeateTree = true;
            }
            // The ring list keeps it until the ring is rebuilt, which destroys it.
            SceneObject.SetActive(false);
        }
        else
        {
            Retire();
        }
        _hud?.AddScore(Score);
    }

    /// <summary>Floats the damage <paramref name="Hp"/> up from the enemy, on the side towards the player.</summary>
    public void DamageFont(float Hp)
    {
        var name = SceneObject.Name;
        DamageNum = name.Contains("Enemy", StringComparison.Ordinal) && NumberIn(name) is { } number
            ? number
            : Rng.Range(9999, 15000);
        if (_damage == null || _drop == null)
        {
            return;
        }
        var label = FadeInFadeOut.Rent(_damage, _drop);
        label.Name = s_labelNames[DamageNum];
        var num = label.GetComponent<FadeInFadeOut>()?.num;
        if (num != null)
        {
            num.Text = DamageText(Hp);
        }
        var at = InBattle();
        var px = playerUnit?.LocalPosition.X ?? 0f;
        var x = at.X > px ? at.X - LabelOffset : at.X + LabelOffset;
        label.LocalPosition = new Vector3(x, at.Y, 0f);
    }

    private static string DamageText(float hp)
    {
        lock (s_damageTexts)
        {
            if (s_damageTexts.TryGetValue(hp, out var text))
            {
                return text;
            }
            text = hp.ToString("G7", CultureInfo.InvariantCulture);
            if (s_damageTexts.Count < KeptTexts)
            {
                s_damageTexts[hp] = text;
            }
            return text;
        }
    }

    /// <summary>The number in a name such as "Enemy12(Clone)", read without building a string; null when what
    /// is left after "Enemy" and "(Clone)" is not a number.</summary>
    private static int? NumberIn(string name)
    {
        var s = name.AsSpan();
        if (s.StartsWith("Enemy", StringComparison.Ordinal))
        {
            s = s[5..];
        }
        if (s.EndsWith("(Clone)", StringComparison.Ordinal))
        {
            s = s[..^7];
        }
        if (s.Contains("Enemy", StringComparison.Ordinal) || s.Contains("(Clone)", StringComparison.Ordinal))
        {
            s = name.Replace("Enemy", "", StringComparison.Ordinal).Replace("(Clone)", "", StringComparison.Ordinal);
        }
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>Where the enemy stands in the battle frame, which labels, chests and pops share. Enemies under
    /// "Battle" are there already; the parent body lives in the screen-fixed layer.</summary>
    private Vector3 InBattle()
    {
        if (_battle == null || SceneObject.Parent == _battle)
        {
            return SceneObject.LocalPosition;
        }
        return _battle.InverseTransformPoint(SceneObject.Position);
    }

    private void ShowBar()
    {
        if (Hp != null && !Hp.ActiveSelf)
        {
            Hp.SetActive(true);
        }
    }

    private void FlashWhite()
    {
        if (_look == null || HitSprite == null)
        {
            return;
        }
        if (_flash == 0)
        {
            _unflashed = _look.Sprite;
        }
        _look.Sprite = HitSprite;
        _flash = FlashFrames;
    }

    /// <summary>A short pop where the enemy fell. The enemy itself goes at the end of the frame, so the pop is one
    /// of a few reused objects under "RoleParticle": a finished one if there is one, a new one while there are
    /// fewer than <see cref="PopPool"/>, else the first.</summary>
    private void Burst()
    {
        var parent = _particles;
        if (parent == null)
        {
            return;
        }
        SceneObject? pick = null;
        SceneObject? first = null;
        var count = 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.Name != "Pop")
            {
                continue;
            }
            count++;
            first ??= c;
            var a = c.GetComponent<Animator>();
            if (a != null && a.CurrentFrame == a.Frames.Count - 1)
            {
                pick = c;
                break;
            }
        }
        if (pick == null && count < PopPool)
        {
            pick = Content.EnemyTemplates.Pop.Instantiate(parent);
            pick.Name = "Pop";
        }
        pick ??= first!;
        pick.Position = SceneObject.Position;
        pick.LocalScale = new Vector3(BurstScale, BurstScale, 1f);
        var look = pick.GetComponent<SpriteRenderer>();
        if (look != null)
        {
            look.Color = BurstColor;
        }
        pick.GetComponent<Animator>()?.Restart();
    }

    /// <summary>Gone at the end of the frame, as a destroyed enemy would be: a chaser of the spawner's hides there
    /// to be made again, anything else is destroyed.</summary>
    private void Retire()
    {
        if (_retired)
        {
            return;
        }
        _retired = true;
        if (TierIndex >= 0 && _spawner != null)
        {
            _spawner.Park(this);
        }
        else
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>Called by the spawner when this object stops being the enemy it was (it waits hidden, or an old
    /// ring's tree is about to stand in the new ring).</summary>
    internal void NextLife() => Life++;

    /// <summary>
    /// Makes a waiting enemy new again, as its template built it: full health with the bar hidden, no ice, facing
    /// right, still, its flags and clocks as they started. The spawner then names, places and shows it.
    /// </summary>
    internal void Revive()
    {
        _fresh.Restore(this);
        _gone = false;
        _retired = false;
        if (_flash > 0 && _look != null && _look.Sprite == HitSprite)
        {
            _look.Sprite = _unflashed;
        }
        _flash = 0;
        Hp?.SetActive(false);
        if (Hp != null)
        {
            Hp.LocalEulerAngles = Vector3.Zero;
        }
        if (_bar != null)
        {
            _bar.Value = 1f;
        }
        _ice?.SetActive(false);
        SceneObject.LocalRotation = Quaternion.Identity;
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
        }
    }

    /// <summary>Called once the revived enemy shows again: its frames run from the first, as a new one's do.</summary>
    internal void Shown() => GetComponent<Animaiton>()?.PlayAnimation();

    private void CountGone()
    {
        if (_gone)
        {
            return;
        }
        _gone = true;
        if (_spawner != null)
        {
            _spawner.PerishNum++;
        }
    }

    /// <summary>What changes on an enemy while it lives, as its template made it.</summary>
    private readonly struct Fresh(Enemy e)
    {
        private readonly bool _move = e.Move;
        private readonly bool _isCharge = e.IsCharge;
        private readonly bool _isBodyEnemy = e.IsBodyEnemy;
        private readonly Vector2 _bodyVector = e.BodyVector;
        private readonly float _bodyTime = e.BodyTime;
        private readonly Vector2 _chargeZ = e.ChargeZ;
        private readonly bool _isLR = e.IsLR;
        private readonly float _chargeTime = e.ChargeTime;
        private readonly int _damageNum = e.DamageNum;
        private readonly int _enemyType = e.EnemyType;
        private readonly float _enemyTypeTime = e.EnemyTypeTime;
        private readonly bool _isLoss = e.IsLoss;
        private readonly int _isLossTime = e.IsLossTime;
        private readonly float _lossNum = e.LossNum;

        public void Restore(Enemy e)
        {
            e.Move = _move;
            e.IsCharge = _isCharge;
            e.IsBodyEnemy = _isBodyEnemy;
            e.BodyVector = _bodyVector;
            e.BodyTime = _bodyTime;
            e.ChargeZ = _chargeZ;
            e.IsLR = _isLR;
            e.ChargeTime = _chargeTime;
            e.DamageNum = _damageNum;
            e.EnemyType = _enemyType;
            e.EnemyTypeTime = _enemyTypeTime;
            e.IsLoss = _isLoss;
            e.IsLossTime = _isLossTime;
            e.LossNum = _lossNum;
        }
    }
}
