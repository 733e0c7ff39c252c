namespace OstrelVolley.Game.Game;

/// <summary>Who this device's player is on the leaderboard.</summary>
public interface IPlayerIdentity
{
    string DeviceUniqueID { get; }
}
