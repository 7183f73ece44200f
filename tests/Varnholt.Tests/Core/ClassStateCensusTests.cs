using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Core;

/// <summary>
/// Every static field of the game and the engine that play can change is put back by <see cref="ClassState.ResetAll"/>:
/// each is soiled, the reset runs, and each must then hold what a freshly loaded copy of the assemblies holds.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ClassStateCensusTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Static state that outlives a world on purpose. Keep this short: a field belongs here only if no world's play can
    // leave anything in it that the next world would notice.
    private static readonly HashSet<string> s_allowed = new(StringComparer.Ordinal)
    {
        // Wait objects are immutable and the game's rules keep one per duration for the whole process.
        "Varnholt.Core.HelpersStatic.WaitDictionary",
        // Facts about types (fields to clone, lifecycle methods, methods called by name), the same in every world.
        "Varnholt.Engine.Cloner.s_fields",
        "Varnholt.Engine.Lifecycle.s_types",
        "Varnholt.Engine.DelayedCallScheduler.s_methods",
        "Varnholt.Engine.Animation.EventBinding.s_receivers",
    };

    [Fact]
    public void ResetAll_puts_every_mutable_static_field_back_to_its_program_start_value()
    {
        var assemblies = new[] { typeof(World).Assembly, typeof(GameManager).Assembly };
        var census = new List<FieldInfo>();
        foreach (var assembly in assemblies)
            census.AddRange(MutableStatics(assembly));
        var names = census.Select(Name).ToHashSet(StringComparer.Ordinal);

        // The census sees the kinds of state the reset is about: a singleton, an auto-property, an event, a collection.
        Assert.Contains("Varnholt.Combat.Hero.instance", names);
        Assert.Contains("Varnholt.Core.GameManager.<Gold>k__BackingField", names);
        Assert.Contains("Varnholt.Core.GameManager.OnGoldChanged", names);
        Assert.Contains("Varnholt.Core.HelpersStatic._results", names);
        Assert.Subset(names, s_allowed);

        var fresh = FreshValues(assemblies, census);
        var checkedFields = census.Where(f => !s_allowed.Contains(Name(f))).ToList();
        var saved = checkedFields.ToDictionary(f => f, f => f.GetValue(null));
        var soiled = new Dictionary<FieldInfo, object?>();
        var faults = new List<string>();
        try
        {
            foreach (var field in checkedFields)
            {
                if (Soil(field, fresh[field], out var mark))
                    soiled[field] = mark;
                else
                    faults.Add($"{Name(field)}: the census cannot make a value of {field.FieldType.Name} to soil it with");
            }

            ClassState.ResetAll();

            foreach (var (field, mark) in soiled)
            {
                if (!IsBack(field, fresh[field], mark))
                    faults.Add($"{Name(field)}: not put back by ClassState.ResetAll (at program start {Show(fresh[field])}, after the reset {Show(field.GetValue(null))})");
            }
        }
        finally
        {
            // A field the reset missed must not carry the soiling into the next test.
            foreach (var field in checkedFields)
            {
                if (!field.IsInitOnly)
                    field.SetValue(null, saved[field]);
                else if (soiled.ContainsKey(field))
                    field.GetValue(null)!.GetType().GetMethod("Clear", Type.EmptyTypes)?.Invoke(field.GetValue(null), null);
            }
            ClassState.ResetAll();
        }
        if (faults.Count > 0)
            Assert.Fail(string.Join("\n", faults));
    }

    /// <summary>
    /// Fields that can be assigned, and read-only fields that hold a growable collection; not the caches the compiler
    /// makes for lambdas, not arrays (fixed tables and scratch buffers).
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || IsCompilerMade(type))
                continue;
            foreach (var field in type.GetFields(Statics))
            {
                if (field.IsLiteral || field.Name.StartsWith("<>", StringComparison.Ordinal))
                    continue;
                if (!field.IsInitOnly || (field.GetValue(null) is { } value && IsGrowable(value.GetType())))
                    yield return field;
            }
        }
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.Name.Contains('<', StringComparison.Ordinal) || t.IsDefined(typeof(CompilerGeneratedAttribute)))
                return true;
        }
        return false;
    }

    private static bool IsGrowable(Type type) => !type.IsArray && CountOf(type) is not null && Adder(type) is not null;

    private static PropertyInfo? CountOf(Type type) => type.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance, null, typeof(int), [], null);

    private static MethodInfo? Adder(Type type)
    {
        var args = type.GetGenericArguments();
        foreach (var name in new[] { "Add", "TryAdd", "Push", "Enqueue" })
        {
            if (type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, args) is { } add)
                return add;
        }
        return null;
    }

    /// <summary>The values the census's fields hold in a copy of the assemblies that nothing has run in yet.</summary>
    private static Dictionary<FieldInfo, object?> FreshValues(Assembly[] assemblies, List<FieldInfo> census)
    {
        var context = new FreshContext(assemblies);
        try
        {
            var values = new Dictionary<FieldInfo, object?>();
            foreach (var field in census)
            {
                var copy = context.LoadFromAssemblyName(field.DeclaringType!.Assembly.GetName())
                    .GetType(field.DeclaringType.FullName!, throwOnError: true)!;
                values[field] = Portable(copy.GetField(field.Name, Statics)!.GetValue(null));
            }
            return values;
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>A value that compares across the two copies: the copy's own objects are told apart by their shape.</summary>
    private static object? Portable(object? value)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        if (type.IsEnum)
            return Convert.ToInt64(value, CultureInfo.InvariantCulture);
        if (type.IsPrimitive || value is string)
            return value;
        if (CountOf(type) is { } count && !type.IsArray)
            return new CollectionShape((int)count.GetValue(value)!);
        return new ObjectShape(type.FullName!);
    }

    private static bool Soil(FieldInfo field, object? fresh, out object? mark)
    {
        if (field.IsInitOnly)
        {
            // A collection is soiled with one more entry.
            var collection = field.GetValue(null)!;
            var add = Adder(collection.GetType())!;
            var entry = add.GetParameters().Select(p => Entry(p.ParameterType)).ToArray();
            mark = collection;
            if (entry.Any(e => e is null))
                return false;
            add.Invoke(collection, entry);
            return true;
        }
        mark = Unlike(field.FieldType, fresh);
        if (mark is null)
            return false;
        field.SetValue(null, mark);
        return true;
    }

    /// <summary>A value of <paramref name="type"/> that differs from the program-start value.</summary>
    private static object? Unlike(Type type, object? fresh)
    {
        if (type == typeof(bool))
            return !(bool)fresh!;
        if (type == typeof(string))
            return (fresh as string ?? "") + "\u0001soiled";
        if (type.IsEnum)
            return Enum.ToObject(type, Convert.ToInt64(fresh, CultureInfo.InvariantCulture) + 1);
        if (type.IsPrimitive)
            return Convert.ChangeType(Convert.ToDouble(fresh, CultureInfo.InvariantCulture) + 7, type, CultureInfo.InvariantCulture);
        if (typeof(Delegate).IsAssignableFrom(type))
            return MakeDelegate(type);
        if (type.IsValueType)
            return null;
        var concrete = type.IsInterface || type.IsAbstract ? Implementation(type) : type;
        if (concrete is null)
            return null;
        return concrete.IsArray ? Array.CreateInstance(concrete.GetElementType()!, 1) : RuntimeHelpers.GetUninitializedObject(concrete);
    }

    private static object? Entry(Type type) =>
        type.IsValueType ? Unlike(type, Activator.CreateInstance(type)) ?? Activator.CreateInstance(type) : Unlike(type, null);

    private static Delegate MakeDelegate(Type type)
    {
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static Type? Implementation(Type type)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!(assembly.GetName().Name ?? "").StartsWith("Varnholt", StringComparison.Ordinal))
                continue;
            foreach (var t in assembly.GetTypes())
            {
                if (!t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t))
                    return t;
            }
        }
        return null;
    }

    private static bool IsBack(FieldInfo field, object? fresh, object? mark)
    {
        var now = field.GetValue(null);
        if (fresh is ObjectShape && ReferenceEquals(now, mark))
            return false;
        return Equals(Portable(now), fresh);
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s.Replace("\u0001", "\\u0001", StringComparison.Ordinal) + "\"",
        ICollection c => $"{c.Count} entries",
        CollectionShape c => $"{c.Count} entries",
        Delegate => "a handler",
        _ => value.ToString() ?? value.GetType().Name,
    };

    private sealed record CollectionShape(int Count);

    private sealed record ObjectShape(string TypeName);

    /// <summary>A second, unloadable copy of the game and engine assemblies; everything else comes from the running process.</summary>
    private sealed class FreshContext(Assembly[] copied) : AssemblyLoadContext("class-state census", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            foreach (var assembly in copied)
            {
                if (assembly.GetName().Name == name.Name)
                    return LoadFromAssemblyPath(assembly.Location);
            }
            return null;
        }
    }
}
