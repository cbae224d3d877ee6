// Writes values into a key-value store in the folder given as the only argument, one after another, and
// prints "committed <kind> <key> <value>;" after each set has returned (the ";" tells a whole line from
// one cut short by the kill). It never stops on its own: the kill test ends it with SIGKILL and then
// checks that every printed value is in the store.
using System.Globalization;
using PetHost.Engine.Storage;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PetHost.StoreKillWriter FOLDER");
    return 2;
}

using var store = new KeyValueStore(args[0]);
var stdout = Console.Out;
for (var i = 0; ; i++)
{
    var key = "key" + i.ToString(CultureInfo.InvariantCulture);
    switch (i % 3)
    {
        case 0:
            store.SetInt(key, i);
            stdout.WriteLine($"committed int {key} {i.ToString(CultureInfo.InvariantCulture)};");
            break;
        case 1:
            var number = i + 0.25f;
            store.SetFloat(key, number);
            stdout.WriteLine($"committed float {key} {number.ToString("R", CultureInfo.InvariantCulture)};");
            break;
        default:
            var text = "值" + i.ToString(CultureInfo.InvariantCulture);
            store.SetString(key, text);
            stdout.WriteLine($"committed text {key} {text};");
            break;
    }

    stdout.Flush();
}
