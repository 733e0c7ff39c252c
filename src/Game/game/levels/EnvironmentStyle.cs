namespace OstrelVolley.Game.Game;

/// <summary>The kinds of surroundings an environment's graphics scene is built with.</summary>
public enum EnvironmentStyle
{
    /// <summary>Sand court, the sea and a few palms; a canopy as the roof.</summary>
    Beach,

    /// <summary>Wooden floor, walls and bleachers; a ceiling as the roof.</summary>
    Gym,

    /// <summary>Concrete deck, railing and a skyline of boxes; an awning as the roof.</summary>
    Rooftop,
}
