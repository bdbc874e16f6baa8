namespace Korvel.GameTemplate;

/// <summary>A window (a screen or an overlay) that the <see cref="UIController"/> opens and closes by type.</summary>
public interface IUIWindow
{
    /// <summary>True after <see cref="Open"/>, false after <see cref="Close"/>.</summary>
    bool isOpened { get; set; }

    /// <summary>Shows the window; may be called when it is open already.</summary>
    void Open();

    /// <summary>Hides the window; may be called when it is closed already.</summary>
    void Close();
}
