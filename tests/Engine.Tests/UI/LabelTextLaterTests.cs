using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Engine.Tests.UI;

public sealed class LabelTextLaterTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    private sealed class Counter : ILabelTextSource
    {
        public int value;
        public int made;

        public string MakeText()
        {
            made++;
            return "n" + value;
        }
    }

    [Fact]
    public void A_text_set_later_is_made_once_at_the_next_read_from_the_state_of_then()
    {
        UILabel label = new GameObject("label").AddComponent<UILabel>();
        label.text = "n0";
        var source = new Counter();
        int version = label.textVersion;

        for (int i = 1; i <= 3; i++)
        {
            source.value = i;
            label.SetTextLater(source);
        }

        Assert.Equal(0, source.made);
        Assert.NotEqual(version, label.textVersion);
        Assert.Equal("n3", label.text);
        Assert.Equal("n3", label.text);
        Assert.Equal(1, source.made);
    }

    [Fact]
    public void Setting_the_text_drops_a_pending_one()
    {
        UILabel label = new GameObject("label").AddComponent<UILabel>();
        var source = new Counter { value = 5 };
        label.SetTextLater(source);
        label.text = "fixed";

        Assert.Equal("fixed", label.text);
        Assert.Equal(0, source.made);
    }
}
