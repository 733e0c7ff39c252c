/*
 * Listens for enviromentActivate messages from Awake until OnDestroy and shows or hides the
 * assigned roof object when the id is "roof"; other ids are ignored.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>Switches parts of a graphics scene on request; the result pose puts the roof up.</summary>
public class EnviromentToggle : Component
{
    public const string RoofIdentifier = "roof";

    public GameObject? roof;

    private Callback<string, bool>? onToggle;

    protected override void Awake()
    {
        // Kept in a field so that OnDestroy removes the same delegate that was added here.
        onToggle = Toggle;
        MessageSystem.AddListener(MSMessages.enviromentActivate, onToggle);
    }

    protected override void OnDestroy()
    {
        if (onToggle is not null)
        {
            MessageSystem.RemoveListener(MSMessages.enviromentActivate, onToggle);
            onToggle = null;
        }
    }

    public void Toggle(string id, bool active)
    {
        if (id == RoofIdentifier && EngineObject.IsAlive(roof))
        {
            roof!.SetActive(active);
        }
    }
}
