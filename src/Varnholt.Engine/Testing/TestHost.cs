using System.Numerics;

namespace Varnholt.Engine.Testing;

/// <summary>
/// A frame-stepping host for tests and headless runs: a world in fixed 1/60 s steps with its own temporary data folder,
/// scenes built from code, input injection, and a teardown that destroys everything, survivors included.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly bool _ownsDataFolder;

    /// <summary>
    /// A host over a fresh world; without <paramref name="dataDirectory"/> it makes a temporary data folder that
    /// <see cref="Dispose"/> deletes. With <paramref name="rethrow"/>, a component's exception fails the step.
    /// </summary>
    public TestHost(int seed = 12345, string? dataDirectory = null, string? resourcesDirectory = null, bool rethrow = true)
    {
        _ownsDataFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "varnholt-test-" + Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions
        {
            Seed = seed,
            DataDirectory = DataDirectory,
            ResourcesDirectory = resourcesDirectory,
            Headless = true,
            RethrowExceptions = rethrow,
        });
    }

    /// <summary>The world the host steps.</summary>
    public World World { get; }

    /// <summary>The world's data folder: a temporary one unless given.</summary>
    public string DataDirectory { get; }

    /// <summary>Seconds of one step.</summary>
    public float StepSeconds { get; set; } = Time.FixedStep;

    /// <summary>Frames stepped so far.</summary>
    public long Frame => World.Time.FrameCount;

    /// <summary>Builds a scene from code and makes it the active scene; its objects are created and enabled, their Start comes with the first step.</summary>
    public Scene LoadScene(Action<Scene> build, string name = "Test") => World.Scenes.LoadScene(new SceneDefinition(name, build));

    /// <summary>Sets the world's build list, for scene loads by index.</summary>
    public void SetBuildList(params SceneDefinition[] scenes) => World.Scenes.SetBuildList(scenes);

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="StepSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(StepSeconds);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds (tested before each step) and returns the number of frames
    /// stepped. A timeout names what was awaited: <paramref name="description"/> says it as a statement ("wave 1 ends").
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string description)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step();
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"waited {maxFrames} frames for \"{description}\" and it did not happen (frame {Frame})");
    }

    /// <summary>Steps for at least <paramref name="seconds"/> of real time at the host's step.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / StepSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Presses the pointer at a screen position from the next frame on.</summary>
    public void PointerDown(Vector2 screenPosition) => World.Input.SetPointer(true, screenPosition);

    /// <summary>Releases the pointer where it is, from the next frame on.</summary>
    public void PointerUp() => World.Input.SetPointer(false, World.Input.PointerPosition);

    /// <summary>A press in one frame and the release in the next.</summary>
    public void Tap(Vector2 screenPosition)
    {
        PointerDown(screenPosition);
        Step();
        World.Input.SetPointer(false, screenPosition);
        Step();
    }

    /// <summary>Holds <paramref name="key"/> down from the next frame on.</summary>
    public void KeyDown(Key key) => World.Input.SetKey(key, true);

    /// <summary>Lets go of <paramref name="key"/> from the next frame on.</summary>
    public void KeyUp(Key key) => World.Input.SetKey(key, false);

    /// <summary>A key pressed in one frame and released in the next.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Holds <paramref name="button"/> down from the next frame on.</summary>
    public void ButtonDown(GamepadButton button) => World.Input.SetButton(button, true);

    /// <summary>Lets go of <paramref name="button"/> from the next frame on.</summary>
    public void ButtonUp(GamepadButton button) => World.Input.SetButton(button, false);

    /// <summary>A gamepad button pressed in one frame and released in the next.</summary>
    public void PressButton(GamepadButton button)
    {
        ButtonDown(button);
        Step();
        ButtonUp(button);
        Step();
    }

    /// <summary>
    /// Tears the world down (every object, survivors included, through their disable and destroy steps) and deletes a
    /// temporary data folder.
    /// </summary>
    public void Dispose()
    {
        World.Dispose();
        if (_ownsDataFolder)
        {
            try
            {
                if (Directory.Exists(DataDirectory))
                    Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
