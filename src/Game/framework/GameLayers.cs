using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// The game's physics layers. The numbers are fixed so templates and masks can use them as
/// constants; <see cref="Register"/> gives them their names at start-up.
/// </summary>
public static class GameLayers
{
    /// <summary>Floor and court surfaces: what touches and shadows are cast at.</summary>
    public const int Court = 8;

    public const int Ball = 9;

    /// <summary>The net's body and top.</summary>
    public const int Net = 10;

    public const int Player = 11;

    /// <summary>Walls, stands and the rest of the surroundings.</summary>
    public const int Scenery = 12;

    public const int CourtMask = 1 << Court;

    public const int BallMask = 1 << Ball;

    public const int NetMask = 1 << Net;

    public const int PlayerMask = 1 << Player;

    public const int SceneryMask = 1 << Scenery;

    /// <summary>What the ball bounces off and reports.</summary>
    public const int BallSolidMask = NetMask | SceneryMask;

    /// <summary>Names the layers; safe to call more than once.</summary>
    public static void Register()
    {
        Layers.Register(Court, "Court");
        Layers.Register(Ball, "Ball");
        Layers.Register(Net, "Net");
        Layers.Register(Player, "Player");
        Layers.Register(Scenery, "Scenery");
    }
}
