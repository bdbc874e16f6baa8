/*
 * Checks that refilling one text block with new rich text 200 times allocates nothing on the
 * calling thread.
 */
using Korvel.Desktop.Text;

namespace Desktop.Tests.Text;

[Collection(Drawing.World.AllocationCollection.Name)]
public class TextBlockTests
{
    [Fact]
    public void A_label_whose_text_changes_every_frame_is_taken_without_allocating()
    {
        var block = new TextBlock();
        var text = new char[64];
        // Runs before the count is read, so its allocations are left out; its 18 visible
        // characters exceed the loop's longest, 16.
        block.Set("<color=white><b>#10 A crowd (1000)</b></color>".AsSpan(), 0, rich: true, bold: false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 200; i++)
        {
            Assert.True(text.AsSpan().TryWrite($"<color=white>#{i % 8} <b>A crowd</b> ({i})</color>", out int written));
            block.Set(text.AsSpan(0, written), i, rich: true, bold: false);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.False(block.IsEmpty);
    }
}
