using System.Numerics;
using StarRing.Battle;
using StarRing.Engine.Platform;

namespace StarRing.Balance;

/// <summary>
/// A player who knows the game: hunts the nearest chaser to the darts' reach and flees the crowd, weighted by how
/// close and how hurtful each body is, sidesteps a charge wave along its line, keeps well
/// inside the tree ring and clear of the "Run" obstacles, flicks the stick at the nearest enemy in the frames a
/// volley of darts leaves (the darts fly along the stick), walks to chests when none is near them, sets off the
/// ring blast and the flame when crowded and freezes when hurt and cornered, and picks offers by what they add.
/// </summary>
public sealed class SkilledPilot : IPilot
{
    /// <summary>How far from the ring's centre the pilot likes to stay: the trees start closing in past 3500.</summary>
    public const float HomeRadius = 1800f;

    /// <summary>The gap to the nearest chaser the pilot keeps while hunting: inside the darts' reach (they fly
    /// 225 units from the player's centre).</summary>
    public const float KiteGap = 150f;

    private const int Headings = 16;

    private static readonly float[] Lookahead = [0.25f, 0.5f, 1f];

    private float _wander;

    public void Drive(Arena arena, float dt)
    {
        if (arena.Ended)
        {
            Input.SetStick(Vector2.Zero);
            return;
        }
        if (arena.OfferOpen)
        {
            Pick(arena);
            return;
        }
        arena.Look();
        UseSkills(arena);
        Input.SetStick(Aiming(arena, dt) ?? Flight(arena, dt));
    }

    private static void UseSkills(Arena arena)
    {
        var hud = arena.Hud;
        var near = 0;
        var close = 0;
        foreach (var t in arena.Threats)
        {
            if (t.Enemy is { IsTree: false })
            {
                near += t.Gap < 260f ? 1 : 0;
                close += t.Gap < 60f ? 1 : 0;
            }
        }
        if (near >= 25 && hud.RingBtn.SceneObject.ActiveSelf && !hud.Ring.ActiveSelf)
        {
            hud.BtnOnClick();
        }
        else if (near >= 15 && hud.FileBtn.SceneObject.ActiveSelf && !hud.Role.FindChild("Fire")!.ActiveSelf)
        {
            hud.Btn1OnClick();
        }
        else if (close >= 3 && arena.HpBar.Value < 0.35f && !hud.Isfrozen && hud.FreezingBtn.SceneObject.ActiveSelf)
        {
            hud.Btn2OnClick();
        }
    }

    /// <summary>Towards the nearest enemy, led by its chase, in the last two frames before a volley.</summary>
    private static Vector2? Aiming(Arena arena, float dt)
    {
        var darts = arena.Darts;
        if (!darts.SceneObject.ActiveInHierarchy || darts.itime + (2f * dt) <= darts.intervalTime)
        {
            return null;
        }
        if (Prey(arena) is not { Gap: < 400f } target)
        {
            return null;
        }
        var to = target.At - arena.Me;
        return to.LengthSquared() > 1f ? Vector2.Normalize(to) : null;
    }

    /// <summary>
    /// Tries sixteen headings and takes the one whose next second keeps the player clearest of every body, each
    /// chaser assumed to run straight at where the player will be; among safe headings the goal (the hunt, a
    /// chest, the way home) decides.
    /// </summary>
    private Vector2 Flight(Arena arena, float dt)
    {
        var me = arena.Me;
        var goal = Goal(arena);
        var speed = Role.BaseSpeed * ((arena.Player.moveNum / 10) + 1);
        var best = Vector2.Zero;
        var bestScore = float.MinValue;
        for (var k = 0; k < Headings; k++)
        {
            var angle = (k * MathF.Tau / Headings) + _wander;
            var heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var score = 0.4f * Vector2.Dot(heading, goal);
            foreach (var look in Lookahead)
            {
                // The look-ahead is a distance, the walk of a player at the base speed: a faster player looks
                // as far as a slow one and is as bold, and so uses its speed to stay on the crowd's rim
                // instead of outrunning it beyond the skills' reach.
                var tau = look * Role.BaseSpeed / speed;
                var at = me + (heading * (speed * tau));
                foreach (var t in arena.Threats)
                {
                    if (t.Gap > 700f || t.Enemy is { IsParent: true })
                    {
                        continue;
                    }
                    var moves = t.Enemy is { IsTree: false };
                    var from = t.At;
                    var to = at - from;
                    var distance = to.Length();
                    if (t.Enemy is { IsCharge: true } member)
                    {
                        // A wave member rushes along its line whatever the player does: it is sidestepped, not fled.
                        from += member.ChargeZ * (Enemy.ChargePace * tau);
                    }
                    else if (moves && distance > 1f)
                    {
                        from += to / distance * MathF.Min(t.Enemy!.runSpeed * tau, distance);
                    }
                    // The gap at the moment, corrected by how far each centre moved.
                    var gap = t.Gap + Vector2.Distance(at, from) - Vector2.Distance(me, t.At);
                    var weight = moves ? 1f + (t.Hurt * 20f) : 3f;
                    score -= weight * MathF.Exp(-MathF.Max(gap, 0f) / 70f);
                }
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = heading;
            }
        }
        // A slow turn of the fan keeps the pilot from locking onto the same sixteen lines.
        _wander += dt * 0.7f;
        return best;
    }

    /// <summary>Where the pilot would go with nothing in the way: to the nearest chaser to the darts' reach, to a
    /// safe chest, and back towards the ring's centre when far out.</summary>
    private static Vector2 Goal(Arena arena)
    {
        var me = arena.Me;
        var goal = Vector2.Zero;
        if (Prey(arena) is { } prey && prey.Gap > KiteGap)
        {
            goal += Vector2.Normalize(prey.At - me);
        }
        var home = arena.RingCentre - me;
        var fromHome = home.Length();
        if (fromHome > HomeRadius)
        {
            goal += home / fromHome * ((fromHome - HomeRadius) / 600f);
        }
        if (Safest(arena) is { } chest)
        {
            goal += Vector2.Normalize(chest - me) * 1.5f;
        }
        return goal.LengthSquared() > 1f ? Vector2.Normalize(goal) : goal;
    }

    /// <summary>The nearest chaser: the one the darts are aimed at and the hunt walks towards.</summary>
    private static Arena.Body? Prey(Arena arena)
    {
        Arena.Body? best = null;
        foreach (var t in arena.Threats)
        {
            if (t.Enemy is { IsTree: false, IsParent: false } && (best == null || t.Gap < best.Value.Gap))
            {
                best = t;
            }
        }
        return best;
    }

    /// <summary>The nearest chest within reach that no chaser stands close to.</summary>
    private static Vector2? Safest(Arena arena)
    {
        Vector2? best = null;
        var bestDistance = 700f;
        foreach (var chest in arena.Chests)
        {
            var distance = Vector2.Distance(chest, arena.Me);
            if (distance >= bestDistance)
            {
                continue;
            }
            var guarded = false;
            foreach (var t in arena.Threats)
            {
                if (t.Enemy is { IsTree: false } && Vector2.Distance(t.At, chest) < 180f)
                {
                    guarded = true;
                    break;
                }
            }
            if (!guarded)
            {
                best = chest;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>A new passive skill first, then grades of owned ones, then damage, then active charges.</summary>
    private static void Pick(Arena arena)
    {
        var hud = arena.Hud;
        var best = 0;
        var bestWorth = float.MinValue;
        for (var i = 0; i < hud.sikllValues.Count; i++)
        {
            var (skill, type) = hud.sikllValues.GetAt(i);
            float worth;
            if (skill.SkillsType == 1)
            {
                worth = skill.SkillsName == "Ring" ? 1.6f : 1.5f;
            }
            else
            {
                var o = arena.Player.SkillGames[skill.SkillsCount - 1];
                var grade = o.GetComponent<Skill>()!.Grade;
                worth = !o.ActiveSelf ? 4f : type == 0 && grade < 5 ? 3f - (grade * 0.1f) : 2f;
                // The air raids are what reaches the parent body, which sits out of the darts' reach.
                if (skill.SkillsName == "AirRaid" && arena.Spawner.BodyCharge)
                {
                    worth += 2f;
                }
            }
            if (worth > bestWorth)
            {
                bestWorth = worth;
                best = i;
            }
        }
        switch (best)
        {
            case 0:
                hud.MoveUpClick1();
                break;
            case 1:
                hud.MoveUpClick2();
                break;
            default:
                hud.MoveUpClick3();
                break;
        }
    }
}
