using Varnholt.Engine;

namespace Varnholt.UI;

/// <summary>Holds the loading cover whose progress bar the scene loader fills.</summary>
public sealed class UIAsync : Behaviour
{
    public static UIAsync? instance;

    public TitlePanel titlePanel = new();

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
