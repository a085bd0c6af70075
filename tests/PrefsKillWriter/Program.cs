using System.Globalization;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage;

// Stands in for a game that is killed while saving: sets integer preferences in a loop and prints "ok N" once the
// setter for value N has returned. Usage: PrefsKillWriter <preferences file> <first value>
// Value N goes to key "key{N mod KeyCount}", so a checker can tell which value each key must hold at least.
const int KeyCount = 8;

var path = args[0];
var first = int.Parse(args[1], CultureInfo.InvariantCulture);
var preferences = new FilePreferences(path, new Log(new StandardErrorLogSink()));

// NOTE: the loop has no end: the test kills this process. The test also holds our standard input open; when that
// closes (the test finished or died without killing us), stop, or nothing would.
new Thread(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(0);
})
{ IsBackground = true }.Start();

for (var n = first; ; n++)
{
    preferences.SetInt($"key{n % KeyCount}", n);
    Console.WriteLine($"ok {n}");
}
