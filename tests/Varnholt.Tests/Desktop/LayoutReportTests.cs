/*
 * Checks the layout report in two ways: the problems it finds among placed rectangles, and its
 * text form, which must survive being written and parsed again. The theory adds elements to an 800
 * by 600 report and expects one exact message or none. The shared Bar and Gold elements serve both
 * tests.
 */
using Varnholt.Desktop.Layout;
using Varnholt.Engine.UI;

namespace Varnholt.Tests.Desktop;

public sealed class LayoutReportTests
{
    private static LayoutReport With(params ReportedElement[] elements)
    {
        var report = new LayoutReport(800, 600, 1f, 1f);
        foreach (var e in elements)
            report.Add(e);
        return report;
    }

    private static readonly ReportedElement Bar = new("top-bar", new Rect(0f, 0f, 800f, 60f), null);
    private static readonly ReportedElement Gold = new("gold", new Rect(300f, 0f, 200f, 60f), "top-bar");

    /// <summary>
    /// The second value is the one message expected, or null for none. The numbers just break a
    /// rule: a card at 700 that is 120 wide ends at 820 in a window of 800, gold at 20 that is 60
    /// high ends at 80 under a bar ending at 60, and the meteor starts at 50, ten above the bar's
    /// lower edge.
    /// </summary>
    public static TheoryData<ReportedElement[], string?> Layouts => new()
    {
        { [Bar, Gold, new("card", new Rect(10f, 500f, 200f, 90f), null)], null },
        // Touching edges, and a child lying over its own parent, are fine.
        { [Bar, new("wave", new Rect(0f, 60f, 200f, 40f), null)], null },
        { [Bar, new("card", new Rect(700f, 500f, 120f, 90f), null)], "card [700, 500, 120, 90] is not wholly inside the 800x600 window" },
        { [Bar, new("gold", new Rect(300f, 20f, 200f, 60f), "top-bar")], "gold [300, 20, 200, 60] leaves top-bar [0, 0, 800, 60]" },
        { [Bar, Gold, new("meteor", new Rect(700f, 50f, 80f, 50f), null)], "top-bar [0, 0, 800, 60] overlaps meteor [700, 50, 80, 50]" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Problems_name_what_is_off_the_window_outside_its_parent_or_overlapping(ReportedElement[] elements, string? problem)
    {
        var problems = With(elements).Problems();
        if (problem is null)
            Assert.Empty(problems);
        else
            Assert.Equal(problem, Assert.Single(problems));
    }

    [Fact]
    public void A_written_report_reads_back_the_same()
    {
        var report = new LayoutReport(1280, 720, 1.43f, 2f);
        report.Add(Bar);
        report.Add(Gold);
        report.Add(new ReportedActor("Hero", 66.4f));
        report.Add(new ReportedActor("Grunt", 41f));
        var text = report.ToString();
        // Carriage returns are dropped first, so the check holds whichever line ending the text
        // was written with.
        Assert.StartsWith("{\"window\":[1280,720],\"uiScale\":1.43,\"uiScaleAsked\":2}\n", text.Replace("\r", "", StringComparison.Ordinal));
        Assert.Contains("{\"element\":\"gold\",\"rect\":[300,0,200,60],\"parent\":\"top-bar\"}", text);
        Assert.Contains("{\"actor\":\"Hero\",\"px\":66}", text);

        var back = LayoutReport.Parse(text);
        Assert.Equal((1280, 720, 1.43f, 2f), (back.Width, back.Height, back.UiScale, back.AskedUiScale));
        Assert.Equal([Bar, Gold], back.Elements);
        // Only names are compared, because sizes are written as whole pixels: 66.4 comes out as 66
        // and cannot read back the same.
        Assert.Equal(["Hero", "Grunt"], back.Actors.Select(a => a.Name));
    }
}
