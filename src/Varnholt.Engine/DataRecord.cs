using System.Diagnostics.CodeAnalysis;

namespace Varnholt.Engine;

/// <summary>
/// Base of the plain data records of a component's configuration (marked [Serializable]): a clone gets its own deep
/// copy of each. The annotation keeps the fields and constructors the copy reads and calls when the executable is
/// trimmed, for every record type.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class DataRecord;
