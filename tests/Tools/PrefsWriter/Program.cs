using System.Globalization;
using Korvel.Engine.Prefs;

// Writes preferences in a tight loop so a test can kill it mid-write. Each version is self-checking:
// "half" is counter / 2 and "payload" is Payload(counter), which grows with every flush.
// Prints "flushed N" once version N is on disk. Carries on from the counter already in the folder.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <directory>");
    return 2;
}

// Without a runtime, warnings go to standard error.
var store = new FilePreferenceStore(args[0]);
int counter = store.GetInt("counter");
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetFloat("half", counter * 0.5f);
    store.SetString("payload", Payload(counter));
    store.Flush();
    if (store.IsDirty)
    {
        return 1;
    }

    Console.Out.WriteLine("flushed " + counter.ToString(CultureInfo.InvariantCulture));
}

// The test holds the same formula.
static string Payload(int n) => new((char)('a' + (n % 26)), 64 * n);
