using System.Runtime.CompilerServices;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Devtools;

/// <summary>
/// Names the developer tools' settings file to the data loader, which sits below the tools and
/// cannot name their types itself. Done when the game's code is loaded, so every load of the
/// data, in any world and in any order, knows the kind.
/// </summary>
public static class DevtoolsDataKinds
{
#pragma warning disable CA2255 // this assembly is the game itself, not a library shared between applications
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => GameDataLoader.AddSettingsKind(nameof(DebugManagerSettings), DevtoolsDataJsonContext.Default.DebugManagerSettings);
}
