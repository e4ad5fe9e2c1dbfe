namespace Pottlewick.Game.Hats;

/// <summary>A hat's identity: the number the worn-hat preference stores ("HatPreference"), so the values never move.</summary>
public enum HatName
{
    HatEmpty = 0,
    HatClerk = 1,
    HatBeanie = 2,
    HatRibbon = 3,
    HatCapReverse = 4,
    HatFedoraBrown = 5,
    HatBeanieWinter = 6,
    HatChef = 7,
    HatStrawHat = 8,
    HatHeadphones = 9,
    HatTophatBlack = 10,
    HatFlower = 11,
    HatRabbit = 12,
    HatArtistBeret = 13,
    HatClownWig = 14,
    HatCowboyHat = 15,
    HatFaceMaskWhite = 16,
    HatFootballHelmet = 17,
    HatGlassesBlack = 18,
    HatSunglassesOrange = 19,
    HatHeadbandBlack = 20,
    HatKnightHelmet = 21,
    HatNightCap = 22,
    HatChefBoss = 23,
}
