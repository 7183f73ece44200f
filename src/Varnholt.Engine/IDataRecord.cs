using System.Diagnostics.CodeAnalysis;

namespace Varnholt.Engine;

/// <summary>
/// A plain data record of a component's configuration (marked [Serializable]): a clone gets its own deep copy of it.
/// The annotation keeps the fields and constructors the copy reads and calls when the executable is trimmed.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public interface IDataRecord;
