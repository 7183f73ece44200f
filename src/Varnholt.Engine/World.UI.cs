using Varnholt.Engine.UI;

namespace Varnholt.Engine;

public sealed partial class World
{
    private UiSystem? _ui;

    /// <summary>The UI pass: layout, draw list and pointer handling of every canvas (created on first use).</summary>
    public UiSystem UI => _ui ??= CreateUi();

    /// <summary>The UI's pointer queries and button handling.</summary>
    public EventSystem EventSystem => UI.EventSystem;

    private UiSystem CreateUi()
    {
        var ui = new UiSystem(this);
        AddSystem(ui);
        return ui;
    }
}
