namespace Kestrel.Game;

/// <summary>Where the player's country code came from; a lower value is more reliable.</summary>
public enum CountryCodeType
{
    Network = 0,
    Sim = 1,
    Device = 2,
    Nothing = 3,
}
