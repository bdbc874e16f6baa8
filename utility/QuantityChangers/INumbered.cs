namespace Korvel.Utility;

/// <summary>Something with a count that quantity changers act on (a crowd, a stack); implemented by a component.</summary>
public interface INumbered
{
    /// <summary>The count.</summary>
    int count { get; set; }

    /// <summary>The changer that changed it last, or null; a changer does not act twice in a row on the same thing.</summary>
    QuanityChanger? lastQuanityChanger { get; set; }
}
