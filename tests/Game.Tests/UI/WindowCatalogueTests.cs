using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.UI;
using static OstrelVolley.Game.Tests.UI.GuiFixture;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>Templates that wait in the queue are the catalogue's own builds; a scene load must not take them away.</summary>
public sealed class WindowCatalogueTests : IDisposable
{
    private readonly GuiFixture f = new(() =>
        PackagedResources.Register(GUIManager._UiPanelResourcesPath + SubFolderWindow.Folder + "SubFolderWindow", WindowTemplate<SubFolderWindow>("SubFolderWindow", endClip: false, player: false)));

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(typeof(PlainWindow))]
    // Its table name carries the folder prefix, and so must the check for a replaced template.
    [InlineData(typeof(SubFolderWindow))]
    public void AQueuedTemplateStillOpensAfterASceneLoad(Type waiting)
    {
        SceneManager.RegisterBuilder("Elsewhere", _ => { });
        f.Manager.OpenWindow(waiting);
        f.Manager.OpenWindow(typeof(InstantWindow));

        SceneManager.LoadScene("Elsewhere");
        // With two waiting, the head is what opens.
        f.Manager.Open(typeof(InstantWindow));

        Assert.IsType(waiting, f.Manager.currentGuiWindow);
    }

    public sealed class SubFolderWindow : GUIWindowBase
    {
        public const string Folder = "Extra/";

        public override string ResourcesFolderPrefix => Folder;
    }
}
