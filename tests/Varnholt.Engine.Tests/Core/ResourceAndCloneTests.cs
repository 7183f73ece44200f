/*
 * Tests how assets and templates reach the game: ResourceStore loads JSON files and registered
 * templates by path, and World.Instantiate copies templates into a running world. The store tests
 * work in a temporary directory made in the constructor and deleted in Dispose; xUnit builds a new
 * instance for each test, so their files never mix. TestAsset with its generated JSON context is
 * the data to load, and Holder gathers the kinds of field that cloning treats differently.
 * Templates are built without a world, but cloning them needs a TestHost.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Varnholt.Engine;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Core;

/// <summary>
/// The initial values stand for what a file leaves out: {"Title":"b"} loads with Speed 1 and no
/// weights.
/// </summary>
public sealed class TestAsset : DataAsset, IAssetLoaded
{
    public string Title { get; set; } = "";
    public float Speed { get; set; } = 1f;
    public int[] Weights { get; set; } = [];

    public void OnLoaded(AssetLoadContext context)
    {
        // Runs once the properties are filled, for rules JSON cannot express. Fail only builds the
        // exception, so it must be thrown here; naming the property is what ties the error to its
        // line in the file.
        if (Speed < 0f)
            throw context.Fail("Speed", "must not be negative");
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(TestAsset))]
internal sealed partial class TestJsonContext : JsonSerializerContext
{
}

public sealed class ResourceStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "varnholt-res-" + Guid.NewGuid().ToString("N"));

    public ResourceStoreTests() => Directory.CreateDirectory(Path.Combine(_root, "Things"));

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Each call gives a store with nothing loaded yet, so a test of caching must keep one in a
    /// variable. The registered metadata carries the context's options, which refuse unknown
    /// properties; the "Titel" case depends on that.
    /// </summary>
    private ResourceStore Store()
    {
        var store = new ResourceStore(_root);
        store.RegisterJsonType(TestJsonContext.Default.TestAsset);
        return store;
    }

    private void Write(string rel, string json) => File.WriteAllText(Path.Combine(_root, rel), json);

    [Fact]
    public void LoadsJsonAssetsOnce_AndFoldersInOrdinalOrder()
    {
        Write("Things/b.json", """{"Title":"b"}""");
        Write("Things/B.json", """{"Title":"B"}""");
        Write("Things/a.json", """{"Title":"a"}""");
        var store = Store();
        // Ordinal order compares character codes, so "B" (66) comes before "a" (97) and "b" (98).
        Assert.Equal(["B", "a", "b"], store.LoadAll<TestAsset>("Things").Select(t => t.Title));
        // Both loads return the same instance, so a change made through one reference is seen by
        // every user of that asset.
        Assert.Same(store.Load<TestAsset>("Things/a"), store.Load<TestAsset>("Things/a"));
        Assert.Equal("Things/a", store.Load<TestAsset>("Things/a").AssetPath);
    }

    public static TheoryData<string, string, long?, string> BrokenFiles => new()
    {
        // json, expected field, expected line, a word of the message
        { "{\n  \"Title\": \"x\",\n  \"Speed\": \"fast\"\n}", "Speed", 3, "" },
        { "{\n  \"Title\": \"x\",\n  \"Weights\": [1, 2, \"three\"]\n}", "Weights[2]", 3, "" },
        { "{\n  \"Title\": \"x\",\n  \"Speed\": -1\n}", "Speed", 3, "negative" },
        { "{\n  \"Title\": \"x\"\n  \"Speed\": 2\n}", "", 3, "" },
        { "{\n  \"Titel\": \"x\"\n}", "Titel", null, "" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenJson_NamesTheFileLineAndField(string json, string field, long? line, string word)
    {
        Write("Things/broken.json", json);
        var ex = Assert.Throws<AssetLoadException>(() => Store().Load<TestAsset>("Things/broken"));
        Assert.EndsWith("broken.json", ex.File);
        Assert.Contains("broken.json", ex.Message);
        if (line is not null)
            Assert.Equal(line, ex.Line);
        // Field can be null, and then the message itself must name the field.
        if (field.Length > 0)
            Assert.Contains(field, ex.Field ?? ex.Message);
        Assert.Contains(word, ex.Message);
    }

    [Fact]
    public void MissingPath_IsAClearError()
    {
        var ex = Assert.Throws<AssetLoadException>(() => Store().Load<TestAsset>("Things/none"));
        Assert.Contains("Things/none", ex.Message);
    }

    [Fact]
    public void TemplatesAreBuiltOnceAndFoundByComponentType()
    {
        var store = Store();
        int builds = 0;
        store.RegisterTemplate("Things/Spinner", _ =>
        {
            builds++;
            var go = GameObject.CreateTemplate("Spinner");
            go.AddComponent<Holder>();
            return go;
        });
        // Asking for a component type returns the component on the built template. The folder
        // search finds the same one by its registered path, though no such file exists, and must
        // not run the builder again.
        var a = store.Load<Holder>("Things/Spinner");
        var all = store.LoadAll<Holder>("Things");
        Assert.Same(a, Assert.Single(all));
        Assert.Equal(1, builds);
        Assert.True(a.GameObject.IsTemplate);
    }

    /// <summary>
    /// Data owned by a component, which a clone must copy and not share. The private field marked
    /// with SerializeField shows that such fields are copied along with the public ones.
    /// </summary>
    [Serializable]
    public sealed class Stats : DataRecord
    {
        public float Health = 10f;
        public string Name = "";
        [SerializeField]
        private int _secret = 3;

        public int Secret => _secret;

        public void SetSecret(int v) => _secret = v;
    }

    /// <summary>
    /// Holds one field for each rule of cloning: Stats is copied, Muzzle is redirected into the
    /// clone, Elsewhere and Asset stay shared, and Skipped is left out.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public Stats Stats = new();
        public Transform? Muzzle;
        public GameObject? Elsewhere;
        public TestAsset? Asset;
        public int Runtime;
        [NonSerialized]
        public int Skipped = 5;
        public int AwakeCount;

        protected internal override void Awake() => AwakeCount++;
    }

    [Fact]
    public void Clones_GetTheirOwnDataCopies_AndReferencesIntoTheTemplatePointToTheClone()
    {
        using var host = new TestHost();
        var outside = host.World.CreateObject("outside");
        var asset = new TestAsset { Title = "shared" };
        var template = GameObject.CreateTemplate("Enemy");
        template.Tag = "Enemy";
        template.Layer = 9;
        var h = template.AddComponent<Holder>();
        var muzzle = template.CreateChild("Muzzle", new Vector3(0, 1, 2));
        h.Muzzle = muzzle.Transform;
        h.Elsewhere = outside;
        h.Asset = asset;
        h.Stats.Health = 42f;
        h.Stats.SetSecret(9);
        // Must not reach the clones, which keep the 5 from their own field initializer.
        h.Skipped = 99;

        // Instantiating a component clones its whole object and returns the matching component of
        // the copy.
        var c1 = host.World.Instantiate(h, new Vector3(5, 0, 0), Quaternion.Identity);
        var c2 = host.World.Instantiate(h, new Vector3(-5, 0, 0), Quaternion.Identity);
        // Changed only after both clones exist: if Stats were shared, this 1 would show up in the
        // template and in c2.
        c1.Stats.Health = 1f;

        Assert.Equal(42f, h.Stats.Health);
        Assert.Equal(42f, c2.Stats.Health);
        Assert.Equal(9, c2.Stats.Secret);
        Assert.NotSame(h.Stats, c2.Stats);
        // A component keeps its own object's transform, never the template's.
        Assert.Same(c1.GameObject.Transform, c1.Transform);
        Assert.Same(c1.Transform.GetChild(0), c1.Muzzle);
        // The muzzle keeps its local offset: (5,0,0) + (0,1,2) = (5,1,2).
        Assert.Equal(new Vector3(5, 1, 2), c1.Muzzle!.Position);
        Assert.Same(outside, c1.Elsewhere);
        Assert.Same(asset, c1.Asset);
        Assert.Equal(5, c1.Skipped);
        Assert.Equal(("Enemy", 9), (c1.Tag, c1.GameObject.Layer));
        Assert.Equal(1, c1.AwakeCount);
        // Adding a component to a template does not run Awake. The clones thus start from a count
        // of 0, and their own Awake makes it 1.
        Assert.Equal(0, h.AwakeCount);
    }

    /// <summary>
    /// The cases are a template without children, one whose reserved room is already full, and one
    /// with a single place to spare.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void AClone_HasTheChildRoomItsTemplateReserved_SoChildrenAttachedLaterDoNotGrowItsList(int built, int reserved)
    {
        using var host = new TestHost();
        var template = GameObject.CreateTemplate("Enemy");
        for (int i = 0; i < built; i++)
            template.CreateChild("Part" + i, Vector3.Zero);
        template.Transform.EnsureChildCapacity(reserved);
        var clone = host.World.Instantiate(template);
        var attached = new List<GameObject>();
        for (int i = built; i < reserved; i++)
            attached.Add(host.World.CreateObject("Bar" + i));
        Assert.True(clone.Transform.ChildCapacity >= reserved);

        // Noted before anything is attached; if the child list had to grow, the capacity would
        // differ afterwards.
        int room = clone.Transform.ChildCapacity;
        foreach (var go in attached)
            go.Transform.SetParent(clone.Transform, false);

        Assert.Equal(room, clone.Transform.ChildCapacity);
        Assert.Equal(Math.Max(built, reserved), clone.Transform.ChildCount);
        // The copied parts keep their places at the front, as children attached later go to the
        // end.
        for (int i = 0; i < built; i++)
            Assert.Equal("Part" + i, clone.Transform.GetChild(i).GameObject.Name);
    }

    [Fact]
    public void ReservingChildRoom_RejectsANegativeCount_AndNeverShrinks()
    {
        var template = GameObject.CreateTemplate("T");
        template.Transform.EnsureChildCapacity(8);
        // A request below the current capacity has no effect, so callers may reserve in any order
        // and the largest wins.
        template.Transform.EnsureChildCapacity(2);
        Assert.True(template.Transform.ChildCapacity >= 8);
        Assert.Throws<ArgumentOutOfRangeException>(() => template.Transform.EnsureChildCapacity(-1));
    }

    [Fact]
    public void InactiveTemplateClonesStayInactiveUntilShown()
    {
        using var host = new TestHost();
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<Holder>();
        // The clone takes over the template's own active flag, so its Awake is put off until the
        // first SetActive(true).
        template.SetActive(false);
        var clone = host.World.Instantiate(template);
        var holder = clone.GetComponent<Holder>()!;
        Assert.Equal(0, holder.AwakeCount);
        clone.SetActive(true);
        Assert.Equal(1, holder.AwakeCount);
    }
}
