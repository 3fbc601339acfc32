using System.Numerics;
using StarRing.Content;
using StarRing.Effects;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;

namespace StarRing.Battle;

// Charge waves and the parent body, with the enemies it ejects.
public sealed partial class Generate
{
    private void RunCharge(float dt)
    {
        if (!Charge)
        {
            return;
        }
        ChargeTime += dt;
        if (ChargeTime >= ChargeDateTime)
        {
            EnemyCharge();
            ChargeTime = 0f;
        }
    }

    private void RunParentBody(float dt)
    {
        if (!BodyCharge || IsBodyCharge)
        {
            return;
        }
        BodyChargeTime += dt;
        if (BodyChargeTime >= BodyChargeDateTime)
        {
            BodyChargeTime = 0f;
            CreateParentBody();
        }
    }

    /// <summary>One enemy of tier <paramref name="EType"/> + 1 at a point of the battle frame, ejected by a parent body.</summary>
    public void AddEnemy(int EType, Vector2 vector)
    {
        // A parent body on the screen-fixed layer keeps its own clock, past the end of the battle too.
        if (BattleOver)
        {
            return;
        }
        EnemyNum++;
        var enemy = MakeChaser(EType);
        enemy.LocalPosition = new Vector3(vector.X, vector.Y, 0f);
        enemy.GetComponent<Enemy>()!.IsBodyEnemy = true;
    }

    /// <summary>
    /// A wave of 50 tier-1 enemies in two parallel lines 700 across and 900 up or down from the player, each way
    /// by a coin. Every member charges along one vector, from the first member to the player as it is now.
    /// </summary>
    public void EnemyCharge()
    {
        gameCharge.Clear();
        var p = Player.LocalPosition;
        var x = Rng.Range(0, 2) == 0 ? p.X + 700f : p.X - 700f;
        var y = Rng.Range(0, 2) == 0 ? p.Y + 900f : p.Y - 900f;
        for (var n = 0; n < ChargeCount; n++)
        {
            EnemyNum++;
            var o = MakeChaser(0);
            o.LocalPosition = n <= 25
                ? new Vector3(x + (10f * n), y - (2f * n), 0f)
                : new Vector3(x + (10f * n) - 250f, y + (2f * n), 0f);
            gameCharge.Add(o);
            var enemy = o.GetComponent<Enemy>()!;
            enemy.IsCharge = true;
            GrowCharge(enemy);
            var from = Player.Position - gameCharge[0].Position;
            enemy.ChargeZ = new Vector2(from.X, from.Y);
        }
    }

    /// <summary>The parent body, in the screen-fixed layer at its template's place; it rises and emits on its own.</summary>
    public void CreateParentBody()
    {
        IsBodyCharge = true;
        var layer = (_view ??= GetComponent<MainView>()!).UI;
        var body = (_parentBody ??= Resources.Load<Template>(ParentBodyPath)!).Instantiate(layer);
        LiveParent = body.GetComponent<Enemy>()!;
        Grow(LiveParent, EnemyTiers.Parent);
        GameSounds.Play(Sfx.ParentBodyRises);
        GetComponent<UIScript>()?.WarnParentBody();
        GetComponent<ScreenShake>()?.Start(ScreenShake.ParentBody);
    }
}
