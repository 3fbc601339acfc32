using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;

namespace StarRing.Battle;

/// <summary>
/// Every enemy: chasers, ring trees, charge-wave members, the parent body and the enemies it ejects, told apart
/// by their flags. Values marked "template" come from the enemy's template.
/// </summary>
public sealed class Enemy : Component
{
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

    protected override void FirstTick()
    {
        playerUnit = SceneObject.Find("Role");
        rb = GetComponent<Rigidbody2D>();
        Hp?.SetActive(false);
    }
}
