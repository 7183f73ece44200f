using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.Rendering;
using Varnholt.Engine.UI;

namespace Varnholt.Effects;

/// <summary>
/// A small health bar that hangs over an enemy from its first hit until its death and turns away from the camera
/// while in use. Handed out and taken back by <see cref="EnemyCanvasPooler"/>.
/// </summary>
public sealed class EnemyCanvas : Behaviour, IEnemyHealthBar
{
    public Slider? healthSlider;

    [SerializeField]
    private bool canUpdate;

    private Camera? cam;

    /// <summary>In use: showing an enemy's health and turning to the camera.</summary>
    public bool CanUpdate => canUpdate;

    protected override void Start() => cam = Camera.GetMain(World);

    protected override void LateUpdate()
    {
        if (canUpdate)
            FaceToCam.Turn(Transform, cam);
    }

    public void OpenCanvas(HealthChangeArgs changeArgs)
    {
        canUpdate = true;
        SetSlider(changeArgs.health / changeArgs.maxHealth);
        GameObject.SetActive(true);
    }

    public void OnTakeDamage(HealthChangeArgs changeArgs) => SetSlider(changeArgs.health / changeArgs.maxHealth);

    public void CloseCanvas()
    {
        canUpdate = false;
        GameObject.SetActive(false);
        if (IsAlive(EnemyCanvasPooler.instance))
            Transform.SetParent(EnemyCanvasPooler.instance.Transform);
        SetSlider(1f);
    }

    private void SetSlider(float value)
    {
        if (healthSlider is not null)
            healthSlider.Value = value;
    }
}
