using System.Text.Json.Serialization;
using Varnholt.Data;
using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>The meteor's tunables as a data asset: what one strike deals to each enemy it hits.</summary>
public sealed class MeteorStrike : DataAsset, IAssetLoaded
{
    /// <summary>Resource path of the asset.</summary>
    public const string ResourcePath = "Meteor";

    /// <summary>Damage dealt to each enemy within the blast; upgrades do not change it.</summary>
    [JsonInclude]
    public float damage = 5f;

    void IAssetLoaded.OnLoaded(AssetLoadContext context)
    {
        FieldCheck.Range(context, nameof(damage), damage, DataRanges.MeteorDamage);
    }
}
