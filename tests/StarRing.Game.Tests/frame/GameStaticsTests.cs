using System.Reflection;
using StarRing.Frame;
using StarRing.Tests;

namespace StarRing.Game.Tests.Frame;

public sealed class GameStaticsTests
{
    // Statics every game of the process shares, so a reset rightly keeps them: art and sound painted once from
    // fixed recipes (the whole art folder), and these.
    private const string ArtNamespace = "StarRing.Art.";

    private static readonly string[] s_shared =
    [
        // The save files' names, fields by the game's own naming; nothing assigns them.
        "StarRing.Persistence.GlobalAttr.AllTablesAttrFlieName",
        "StarRing.Persistence.GlobalAttr.TicKetFileName",
        "StarRing.Persistence.GlobalAttr.AllCheckPointDataFileName",
        // Facts about types, found by reflection.
        "StarRing.Persistence.TableTypes.s_resolved",
        "StarRing.Persistence.TableTypes.s_properties",
        // Numbered names and damage texts made once and reused: the same strings in every game.
        "StarRing.Battle.Darts.s_names",
        "StarRing.Battle.Enemy.s_labelNames",
        "StarRing.Battle.Enemy.s_damageTexts",
        "StarRing.Battle.Generate.s_names",
        "StarRing.Battle.Skill.s_dartNames",
        // The game's code is compiled ahead once per process; the code is the same for every game.
        "StarRing.Frame.CompileAhead.s_started",
        // The fixed tiers of the enemy table.
        "StarRing.Content.EnemyTiers.<All>k__BackingField",
        "StarRing.Content.EnemyTiers.<Tree>k__BackingField",
        "StarRing.Content.EnemyTiers.<Parent>k__BackingField",
    ];

    [Fact]
    public void A_reset_reaches_every_class_that_keeps_state_in_a_static()
    {
        var assembly = typeof(GameStatics).Assembly;
        var reset = GameStatics.ResetTypes.ToHashSet();
        var found = MutableStatics.In(assembly).ToList();
        var kept = found.Where(IsShared).Select(MutableStatics.Name).ToList();

        var forgotten =
            from field in found
            where !IsShared(field)
            from owner in Owners(field.DeclaringType!, assembly)
            where !reset.Contains(owner)
            select $"{MutableStatics.Name(field)} of {owner}";

        Assert.Empty(forgotten);
        // The list of shared statics names only statics there are.
        Assert.Empty(s_shared.Except(kept));
    }

    private static bool IsShared(FieldInfo field) =>
        field.DeclaringType!.FullName!.StartsWith(ArtNamespace, StringComparison.Ordinal) || s_shared.Contains(MutableStatics.Name(field));

    /// <summary>The classes whose reset must forget a static of <paramref name="type"/>: the type itself, or for a
    /// generic base such as <see cref="SingletonComponent{T}"/> each of its uses in the game, every one a static
    /// of its own.</summary>
    private static IEnumerable<Type> Owners(Type type, Assembly assembly)
    {
        if (!type.IsGenericTypeDefinition)
        {
            return [type];
        }
        return assembly.GetTypes()
            .SelectMany(static t => BaseTypes(t))
            .Where(b => b.IsGenericType && !b.ContainsGenericParameters && b.GetGenericTypeDefinition() == type)
            .Distinct();
    }

    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (var b = type.BaseType; b != null; b = b.BaseType)
        {
            yield return b;
        }
    }
}
