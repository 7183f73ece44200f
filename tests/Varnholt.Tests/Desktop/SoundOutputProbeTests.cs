/*
 * Checks the guess whether a machine may have sound output, with a scratch directory as the file
 * system root and a lambda as the environment, so the answer does not depend on the machine
 * running the test. Each case creates its files, asks the probe once and removes the directory
 * even when the assertion fails.
 */
using Varnholt.Desktop.Audio;

namespace Varnholt.Tests.Desktop;

public class SoundOutputProbeTests
{
    // Files made under a scratch root ("path" or "path=content"), the environment ("NAME=value"), and the answer.
    [Theory]
    [InlineData("", "", false)]
    [InlineData("proc/asound/cards=--- no soundcards ---", "", false)]
    [InlineData("proc/asound/cards= 0 [PCH            ]: HDA-Intel - HDA Intel PCH", "", true)]
    [InlineData("run/user/1000/pulse/native", "XDG_RUNTIME_DIR=/run/user/1000", true)]
    [InlineData("run/user/1000/pipewire-0", "XDG_RUNTIME_DIR=/run/user/1000", true)]
    [InlineData("run/user/1000/other", "XDG_RUNTIME_DIR=/run/user/1000", false)]
    [InlineData("", "PULSE_SERVER=tcp:10.0.0.2", true)]
    [InlineData("etc/asound.conf", "", true)]
    [InlineData("home/ana/.asoundrc", "HOME=/home/ana", true)]
    public void A_machine_may_have_sound_output_when_a_server_a_configuration_or_a_card_exists(string files, string environment, bool expected)
    {
        string root = Path.Combine(Path.GetTempPath(), "varnholt-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            foreach (var entry in files.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                // Splits at the first equals sign only, so content may hold more of them. An entry
                // without one, such as etc/asound.conf, becomes a file with just a line break.
                var (path, content) = entry.Split('=', 2) is [var p, var c] ? (p, c) : (entry, "");
                // The case paths have no leading slash, because Path.Combine drops the root in
                // front of a rooted path.
                var full = Path.Combine(root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, content + "\n");
            }
            var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('=', 2)).ToDictionary(e => e[0], e => e[1]);
            // An unset name gives null, just as Environment.GetEnvironmentVariable does.
            Assert.Equal(expected, SoundOutputProbe.MayHaveOutput(root, name => env.GetValueOrDefault(name)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
