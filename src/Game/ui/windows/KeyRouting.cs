using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// What Enter and back (Escape, the pad's Start or its right-hand button) mean, the same way on
/// every screen. The topmost dialog showing takes them first (Enter its main choice, back closes
/// it where it may be closed). Otherwise back presses the first window's last usable back button
/// (closing a sub-panel, pausing a match); where there is none, the main menu goes home from a
/// tab and asks whether to quit on home. Enter is left to a text field that has the keyboard.
/// </summary>
public sealed class KeyRouting
{
    // Filled only on the frames a key is pressed.
    private readonly List<IKeyDialog> dialogs = new();
    private readonly List<InputField> fields = new();

    public void Update(GUIManager manager)
    {
        var back = GameInput.GetKeyUp(Key.Back) || GameInput.GetPadButtonUp(PadButton.Start) || GameInput.GetPadButtonUp(PadButton.East);
        var enter = GameInput.GetKeyDown(Key.Enter) && !GameInput.GetKey(Key.Alt);
        if (!back && !enter)
        {
            return;
        }

        if (enter && TextFieldHasKeyboard(manager))
        {
            enter = false;
        }

        if (TopDialog(manager) is { } dialog)
        {
            if (enter)
            {
                dialog.OnEnterKey();
            }
            else if (back)
            {
                dialog.OnBackKey();
            }

            return;
        }

        if (back && !PressBackButton())
        {
            manager.GetActiveWindow<GUIWindowMainMenu>()?.OnBackWithNothingToClose();
        }
    }

    /// <summary>The first window's last usable back button, pressed; false when no window has one.</summary>
    private static bool PressBackButton()
    {
        var list = GUIWindowBase.GuiWindowList;
        if (list is null)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var window = list[i];
            if (!EngineObject.IsAlive(window) || !EngineObject.IsAlive(window.GameObject) || !window.GameObject.ActiveSelf || window.BackButtons is null)
            {
                continue;
            }

            var buttons = window.BackButtons;
            for (var j = buttons.Length - 1; j >= 0; j--)
            {
                var button = buttons[j];
                if (EngineObject.IsAlive(button) && button!.IsActiveAndEnabled)
                {
                    button.OnClick.Invoke();
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The dialog drawn on top among those showing: the last in drawing order.</summary>
    private IKeyDialog? TopDialog(GUIManager manager)
    {
        dialogs.Clear();
        manager.GameObject.GetComponentsInChildren(dialogs);
        for (var i = dialogs.Count - 1; i >= 0; i--)
        {
            if (dialogs[i].IsShowing)
            {
                return dialogs[i];
            }
        }

        return null;
    }

    private bool TextFieldHasKeyboard(GUIManager manager)
    {
        fields.Clear();
        manager.GameObject.GetComponentsInChildren(fields);
        foreach (var field in fields)
        {
            if (field.IsFocused)
            {
                return true;
            }
        }

        return false;
    }
}
