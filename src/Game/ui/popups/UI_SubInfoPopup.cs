#nullable enable

using Game.Framework.Ui;

namespace Game.Ui.Popups;

// An empty popup: it binds nothing and nothing opens it.
public class UI_SubInfoPopup : UI_Popup
{
    public void SetInfo() { }
}
