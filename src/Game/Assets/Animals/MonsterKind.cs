namespace Wildpath.Game.Assets.Animals;

/// <summary>The wild beasts that fight the animal, the young ones that fight beside it, the old stag it leads and the other animals of the levels, each with its own silhouette.</summary>
public enum MonsterKind
{
    /// <summary>Long, low and heavy in front, with tusks and a bristled back: it charges.</summary>
    Boar,

    /// <summary>Slim and long-legged, tufted ears and a stub of a tail: quick and weak.</summary>
    Lynx,

    /// <summary>Round, broad and big: it slams.</summary>
    Bear,

    /// <summary>The horned old beast of the deep woods: a hump, curved horns and glowing eyes.</summary>
    Boss,

    /// <summary>A companion: a young grey wolf, long in the leg and big in the ear, with a pale muzzle.</summary>
    WolfPup,

    /// <summary>A companion: a badger cub, low and wide, with the white stripes down its dark face.</summary>
    BadgerCub,

    /// <summary>An old stag, tall and thin on its long legs, with wide pale antlers: it is led, it never fights.</summary>
    Deer,

    /// <summary>A hare: small and quick, with long dark-tipped ears and a white puff of a tail; the rival of the frozen lake.</summary>
    Hare,
}
