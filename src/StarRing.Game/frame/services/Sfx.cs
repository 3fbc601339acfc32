namespace StarRing.Frame.Services;

/// <summary>Each sound the game makes for something a player does or suffers; <see cref="GameSounds"/> plays them.</summary>
public enum Sfx
{
    Button,
    EnemyHit,
    EnemyDefeated,
    ChestOpened,
    LevelUp,
    CardPicked,
    Freeze,
    RingBlast,
    PlayerHurt,
    Death,
    Darts,
    Missile,
    AirStrike,
    Crescent,
    Beam,
    Flame,
    ParentBodyRises,
    RingRebuilt,
    Restart,
    AdvertReward,
    Healed,
    OfferOpened,
}
