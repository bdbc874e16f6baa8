/*
 * Checks label text that is set with SetTextLater and produced only when the label is read.
 * Counter and Writer count the calls made to them, so a test can tell when, and how often, the
 * label came back for its text. Reads go through text or textChars, and textVersion shows whether
 * the label counts as changed. Each test builds its own label inside the runtime that Dispose
 * ends.
 */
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

    private sealed class Writer : ILabelTextWriter
    {
        public string value = "";
        public int tries;

        /// <summary>
        /// TryCopyTo copies nothing and returns false when the destination is too short, so a
        /// caller has to come back with a larger one. The length is reported either way.
        /// </summary>
        public bool TryWriteText(Span<char> destination, out int written)
        {
            tries++;
            written = value.Length;
            return value.AsSpan().TryCopyTo(destination);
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
        // The version moves as soon as the text is requested, while made is still 0, so a change
        // can be noticed without producing the string.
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

    [Fact]
    public void A_written_text_is_read_as_characters_and_grows_its_buffer_when_it_does_not_fit()
    {
        UILabel label = new GameObject("label").AddComponent<UILabel>();
        var writer = new Writer { value = new string('x', 200) };
        label.SetTextLater(writer);

        Assert.Equal(writer.value, label.textChars.ToString());
        Assert.True(writer.tries > 1);

        // Only the 5 written characters may be read back now; the buffer held 200 before.
        writer.value = "short";
        label.SetTextLater(writer);
        Assert.Equal("short", label.textChars.ToString());
        Assert.Equal("short", label.text);
    }

    [Fact]
    public void Setting_a_text_after_a_written_one_changes_the_version_even_when_it_equals_an_older_string()
    {
        UILabel label = new GameObject("label").AddComponent<UILabel>();
        label.text = "old";
        var writer = new Writer { value = "new" };
        label.SetTextLater(writer);
        // This read settles the written text, so the version taken next can only change through
        // the assignment. The last assigned string is also "old", so comparing with that alone
        // would miss the change.
        Assert.Equal("new", label.textChars.ToString());
        int version = label.textVersion;

        label.text = "old";

        Assert.NotEqual(version, label.textVersion);
        Assert.Equal("old", label.textChars.ToString());
    }
}
