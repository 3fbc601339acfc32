namespace StarRing.Game.Tests.Persistence.Models;

/// <summary>A model class with a column of every kind the typed store knows, and a boolean it ignores.</summary>
public sealed class Hero
{
    public string? Name { get; set; } = "none";

    public int Lv { get; set; } = 1;

    public float Rate { get; set; } = 0.5f;

    public string? Title { get; set; }

    public bool Alive { get; set; } = true;

    public HeroKind Kind { get; set; } = HeroKind.Knight;

    public Pet? Pet { get; set; }

    public List<Item>? Items { get; set; }

    public Item? Best { get; set; }
}
