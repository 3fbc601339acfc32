/*
 * Serves as both list entry and single nested model in Hero.
 */
namespace StarRing.Game.Tests.Persistence.Models;

public sealed class Item
{
    public string? Name { get; set; }

    public int Count { get; set; }
}
