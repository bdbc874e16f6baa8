namespace Korvel.Utility;

/// <summary>The non-generic base of every observable variable, so that variables of any type can be held together.</summary>
[Serializable]
public abstract class Variable
{
}
