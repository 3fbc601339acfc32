using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Battle;

// How an enemy moves each step: chasing or charging, facing the player, the leash, the standing tree and parent
// body, and the drift of an ejected enemy.
public sealed partial class Enemy
{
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
                rb.Velocity = ChargeZ * ChargePace;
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

    private Vector2 ToPlayer()
    {
        var d = playerUnit!.Position - SceneObject.Position;
        return new Vector2(d.X, d.Y);
    }
}
