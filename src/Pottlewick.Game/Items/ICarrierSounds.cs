namespace Pottlewick.Game.Items;

/// <summary>A carrier that is heard picking items up and putting them down.</summary>
public interface ICarrierSounds
{
    void PlayPickUpSFX();

    void PlayDropOffSFX();
}
