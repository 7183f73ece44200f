using System.Globalization;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;

namespace Varnholt.UI;

/// <summary>
/// The wave bar: the current and the next wave's number at its ends (a flag in place of a checkpoint wave's number)
/// and a fill that grows while the wave's time runs. Boss waves have no clock, so their fill stays put.
/// </summary>
[Serializable]
public sealed class WaveSlider : Panel
{
    [SerializeField]
    private Image? fillImage;

    [SerializeField]
    private Image? firstFlag;

    [SerializeField]
    private Image? secondFlag;

    [SerializeField]
    private Text? firstNumber;

    [SerializeField]
    private Text? secondNumber;

    [SerializeField]
    private int waveIndex = 1;

    /// <summary>"BOSS" over the bar during a boss wave, which has no clock to fill it.</summary>
    public GameObject? bossLabel;

    // The machine subscribed to, so that unbinding reaches it even when the level driver has gone first.
    private WaveManager? boundWaveManager;

    public WaveSlider()
    {
    }

    public WaveSlider(GameObject panel, Image fillImage, Image firstFlag, Image secondFlag, Text firstNumber, Text secondNumber)
        : base(panel)
    {
        this.fillImage = fillImage;
        this.firstFlag = firstFlag;
        this.secondFlag = secondFlag;
        this.firstNumber = firstNumber;
        this.secondNumber = secondNumber;
    }

    internal int WaveIndex => waveIndex;

    internal Image? Fill => fillImage;

    internal Image? FirstFlag => firstFlag;

    internal Image? SecondFlag => secondFlag;

    internal Text? FirstNumber => firstNumber;

    internal Text? SecondNumber => secondNumber;

    public void Bind()
    {
        var waveManager = LevelManager.instance?.waveManager;
        if (waveManager is null)
            return;
        Unbind();
        waveManager.OnTick += WaveManager_OnTick;
        waveManager.OnStarted += WaveManager_OnStarted;
        boundWaveManager = waveManager;
    }

    public void Unbind()
    {
        if (boundWaveManager is null)
            return;
        boundWaveManager.OnTick -= WaveManager_OnTick;
        boundWaveManager.OnStarted -= WaveManager_OnStarted;
        boundWaveManager = null;
    }

    /// <summary>Resets the bar for wave <paramref name="obj"/>.</summary>
    public void WaveManager_OnStarted(int obj)
    {
        int w = obj;
        waveIndex = w;
        fillImage!.FillAmount = 0f;
        if (bossLabel is not null)
            bossLabel.SetActive(WaveManager.IsBossIndex(w));
        int r = w % 5;
        if (r == 0 && w >= 2)
        {
            // A checkpoint wave: flag on the left.
            firstFlag!.GameObject.SetActive(true);
            secondFlag!.GameObject.SetActive(false);
            firstNumber!.GameObject.SetActive(false);
            secondNumber!.GameObject.SetActive(true);
            ShowNumber(secondNumber, w + 1);
        }
        else if (r == 4 && w >= 2)
        {
            // The next wave is a checkpoint: flag on the right.
            firstFlag!.GameObject.SetActive(false);
            secondFlag!.GameObject.SetActive(true);
            firstNumber!.GameObject.SetActive(true);
            secondNumber!.GameObject.SetActive(false);
            ShowNumber(firstNumber, w);
        }
        else
        {
            firstFlag!.GameObject.SetActive(false);
            secondFlag!.GameObject.SetActive(false);
            firstNumber!.GameObject.SetActive(true);
            secondNumber!.GameObject.SetActive(true);
            ShowNumber(firstNumber, w);
            ShowNumber(secondNumber, w + 1);
        }
    }

    /// <summary>Updates the fill from the running wave's remaining time <paramref name="obj"/> in seconds.</summary>
    public void WaveManager_OnTick(float obj)
    {
        if (waveIndex >= 2 && waveIndex % 10 == 0)
            return;
        fillImage!.FillAmount = obj / -WaveManager.WAVE_TIME + 1f;
    }

    // A wave number as a format and a number: a new wave makes no string.
    private static readonly TextFormat NumberFormat = TextFormat.Parse("{0}");

    private static void ShowNumber(Text text, int value) => text.SetFormat(CultureInfo.InvariantCulture, NumberFormat, value);
}
