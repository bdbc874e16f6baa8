using Korvel.Utility;

namespace Utility.Tests.Variables;

/// <summary>Records every change event of a variable as text, in the order raised.</summary>
internal sealed class EventLog<T>
{
    public readonly List<string> events = new();

    public EventLog(Variable<T> variable)
    {
        variable.OnValueChanged.Subscribe(v => events.Add("1:" + v));
        variable.OnValueChanged_Ev2.Subscribe((v, o) => events.Add("2:" + v + "," + o));
        variable.OnValueChanged_Ev3.Subscribe((v, o, d) => events.Add("3:" + v + "," + o + "," + d));
    }
}
