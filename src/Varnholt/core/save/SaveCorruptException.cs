namespace Varnholt.Core.Save;

/// <summary>The save file is not a readable save of the shape this game writes.</summary>
public sealed class SaveCorruptException : Exception
{
    public SaveCorruptException()
        : base("The save data is corrupt.")
    {
    }

    public SaveCorruptException(string message)
        : base(message)
    {
    }

    public SaveCorruptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
