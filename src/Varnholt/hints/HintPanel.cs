using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.UI;

namespace Varnholt.Hints;

/// <summary>
/// Shows one hint on a card at the left edge of the screen, away from the arena's centre, and holds the game while it
/// is up (its holder has a <see cref="PauseWhileShown"/>). A click anywhere, Enter, Space or the gamepad's A dismisses
/// it. The card keeps its proportions and shrinks to fit the window and the UI scale (<see cref="CardFit"/>).
/// </summary>
[ExecutionOrder(Menus.MenuScreen.MenuExecutionOrder + 1)]
public sealed class HintPanel : Behaviour
{
    public GameObject? holder;
    public Button? catcher;
    public Text? title;
    public Text? body;

    private Hint? _current;

    /// <summary>The hint on screen, if any.</summary>
    public Hint? Current => _current;

    public bool IsShowing => _current is not null;

    /// <summary>Raised when the player dismisses the hint on screen.</summary>
    public event Action<Hint>? Dismissed;

    protected override void OnEnable() => catcher?.OnClick.AddListener(Dismiss);

    protected override void OnDisable() => catcher?.OnClick.RemoveListener(Dismiss);

    public void Show(Hint hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        _current = hint;
        title!.Value = hint.Title;
        body!.Value = hint.Text;
        holder!.SetActive(true);
    }

    /// <summary>Takes the hint off the screen and reports it as read.</summary>
    public void Dismiss()
    {
        if (_current is not { } hint)
            return;
        _current = null;
        holder!.SetActive(false);
        Dismissed?.Invoke(hint);
    }

    protected override void Update()
    {
        if (_current is null)
            return;
        var input = Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.A))
        {
            // The key that dismissed the hint is not also the start button's.
            input.ConsumePresses();
            Dismiss();
        }
    }
}
