using Varnholt.Engine;

namespace Varnholt.Tests.Core;

public sealed class DataRecordTests
{
    /// <summary>
    /// A clone deep-copies the data records it reaches by their marker; a [Serializable] class without it would be
    /// shared between the template and all its clones, and its fields could be trimmed away in the player build.
    /// </summary>
    [Fact]
    public void Every_serializable_class_of_the_game_and_the_engine_is_a_data_record()
    {
#pragma warning disable SYSLIB0050 // [Serializable] is read as the marker it is, nothing is formatter-serialised
        var unmarked = new[] { typeof(Component).Assembly, typeof(GameContent).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && t.IsSerializable && !typeof(Delegate).IsAssignableFrom(t) && t.Namespace?.StartsWith("Varnholt", StringComparison.Ordinal) == true)
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .Where(t => !typeof(DataRecord).IsAssignableFrom(t))
            .Select(t => t.FullName)
            .ToList();
#pragma warning restore SYSLIB0050
        Assert.Empty(unmarked);
    }
}
