namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// How large a list made ahead of a match is: what it needs and a quarter more, so the few more that
/// come later (renderers switched on in a match) fit without growing it in a frame.
/// </summary>
internal static class ListRoom
{
    public static int For(int needed) => needed + (needed / 4);
}
