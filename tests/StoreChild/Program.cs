using System.Globalization;
using Quarry.Engine;
using Quarry.Engine.Storage;

// Usage:
//   StoreChild set DIR KEY VALUE        writes the string, prints "written", then sleeps until killed
//   StoreChild fill DIR PREFIX COUNT    writes PREFIX0..PREFIX{COUNT-1} as ints, prints "done", exits
var log = new Log();
log.AddSink(new ConsoleLogSink());
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: StoreChild set DIR KEY VALUE | fill DIR PREFIX COUNT");
    return 2;
}

using var store = SqliteKeyValueStore.Open(args[1], log);
if (store is not SqliteKeyValueStore)
{
    Console.Error.WriteLine("the store did not open on disk");
    return 3;
}

switch (args[0])
{
    case "set":
        store.SetString(args[2], args[3]);
        Console.WriteLine("written");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    case "fill":
        var count = int.Parse(args[3], CultureInfo.InvariantCulture);
        Console.WriteLine("started");
        Console.Out.Flush();
        for (var i = 0; i < count; i++) store.SetInt(args[2] + i.ToString(CultureInfo.InvariantCulture), i);
        Console.WriteLine("done");
        return 0;
    default:
        Console.Error.WriteLine("unknown command " + args[0]);
        return 2;
}
