namespace StarRing.Game.Tests.Persistence.Models;

/// <summary>A nested model that can point back at its owner.</summary>
public sealed class Pet
{
    public string? Name { get; set; }

    public Hero? Owner { get; set; }
}
