/*
 * Finds each concrete command class with a public parameterless constructor in this assembly by
 * reflection, so a new command needs no registration here. The first argument picks one by exact
 * name, the rest go to it, and its result is the exit code.
 */
using System.Reflection;
using Quarry.ContentTool;

// quarry-content: the one home of the game's content generators and converters.
//   dotnet run --project tools/ContentTool -- NAME [args]
var commands = typeof(IContentCommand).Assembly.GetTypes()
    .Where(t => !t.IsAbstract && typeof(IContentCommand).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
    .Select(t => (IContentCommand)Activator.CreateInstance(t)!)
    .OrderBy(c => c.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
{
    Console.WriteLine("usage: quarry-content COMMAND [args]");
    Console.WriteLine();
    foreach (var c in commands)
        Console.WriteLine($"  {c.Name,-16} {c.Summary}");
    return args.Length == 0 ? 2 : 0;
}

var command = commands.FirstOrDefault(c => c.Name == args[0]);
if (command == null)
{
    Console.Error.WriteLine($"quarry-content: unknown command '{args[0]}' (try --help)");
    return 2;
}

// Built after the command is found, so help and the unknown-command error need no repository root.
var context = new ToolContext(ToolContext.FindRepoRoot(AppContext.BaseDirectory), Console.Out);
return command.Run(args[1..], context);
