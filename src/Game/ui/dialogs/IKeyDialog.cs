namespace OstrelVolley.Game.UI;

/// <summary>
/// A dialog the keyboard answers while it is the topmost one showing: Enter takes its main
/// choice, back (Escape) closes it where it may be closed. A question that must be answered
/// ignores back.
/// </summary>
public interface IKeyDialog
{
    bool IsShowing { get; }

    void OnEnterKey();

    void OnBackKey();
}
