namespace Varnholt.Engine.UI;

/// <summary>Fades and locks a whole subtree: alpha multiplies every colour below, and presses can be turned off.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float _alpha = 1f;

    [SerializeField]
    private bool _interactable = true;

    [SerializeField]
    private bool _blocksRaycasts = true;

    /// <summary>Opacity of the whole subtree, 0 to 1 (clamped); multiplies every colour below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>False makes every button and slider below not interactable (they take the disabled look).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>False lets pointer queries pass through every widget below.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }
}
