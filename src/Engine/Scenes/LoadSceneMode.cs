namespace OstrelVolley.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene except the one of objects kept across loads.</summary>
    Single,

    /// <summary>Adds the scene beside those already loaded.</summary>
    Additive,
}
