// Writes to the player's stores in an endless loop and prints "ack N" after write N has
// returned. A test kills this process at a random moment and then checks that every
// acknowledged write survived.
using System.Globalization;
using Trakora.Engine.Storage;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreCrashProbe DATA_DIR");
    return 2;
}

PlayerStorage.Open(args[0]);
var stdout = Console.Out;
Console.WriteLine("ready");
for (long i = 0; ; i++)
{
    var n = i.ToString(CultureInfo.InvariantCulture);
    SaveStore.SetInt("计数", (int)i);
    SaveStore.SetString("记录" + n, "第" + n + "单");
    Prefs.SetFloat("p" + n, i + 0.5f);
    stdout.WriteLine("ack " + n);
    stdout.Flush();
}
