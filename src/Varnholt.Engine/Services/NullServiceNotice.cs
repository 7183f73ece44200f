namespace Varnholt.Engine.Services;

/// <summary>Writes one warning the first time a missing service is used, so the log says why nothing happens without filling up.</summary>
internal sealed class NullServiceNotice(Log log, string message)
{
    private bool _written;

    public void Note()
    {
        if (_written)
            return;
        _written = true;
        log.Warning(message);
    }
}
