using Varnholt.Engine.Animation;

namespace Varnholt.Combat;

/// <summary>Animator parameter names of the hero and the turrets, hashed once so the frame step allocates nothing.</summary>
public static class AnimatorIds
{
    public const string TurnSpeedName = "TurnSpeed";
    public const string TurnName = "Turn";
    public const string AttackName = "Attack";
    public const string AttackSpeedMultiplierName = "AttackSpeedMultiplier";
    public const string DieName = "Die";

    public static readonly int TurnSpeed = Animator.StringToHash(TurnSpeedName);
    public static readonly int Turn = Animator.StringToHash(TurnName);
    public static readonly int Attack = Animator.StringToHash(AttackName);
    public static readonly int AttackSpeedMultiplier = Animator.StringToHash(AttackSpeedMultiplierName);
    public static readonly int Die = Animator.StringToHash(DieName);
}
