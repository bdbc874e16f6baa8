/*
 * Checks that the font lookup returns the DejaVu regular and bold faces from the shipped folder,
 * and that their licence text lies there too.
 */
using Korvel.Desktop.Text;

namespace Desktop.Tests.Text;

public sealed class FontLocatorTests
{
    [Fact]
    public void The_faces_shipped_beside_the_program_come_first_with_their_licence_beside_them()
    {
        Assert.Equal(Path.Combine(FontLocator.ShippedFolder, "DejaVuSans-Bold.ttf"), FontLocator.FindBoldSans());
        Assert.Equal(Path.Combine(FontLocator.ShippedFolder, "DejaVuSans.ttf"), FontLocator.FindSans());
        Assert.True(File.Exists(Path.Combine(FontLocator.ShippedFolder, "LICENSE-DejaVu.txt")));
    }
}
