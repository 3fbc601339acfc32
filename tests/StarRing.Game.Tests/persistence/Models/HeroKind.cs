/*
 * Supplies the enum behind Hero.Kind, with Knight as its zero value.
 */
namespace StarRing.Game.Tests.Persistence.Models;

public enum HeroKind
{
    Knight,
    Mage,
}
