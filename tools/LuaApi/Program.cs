using QuartzHaven;
using QuartzHaven.Engine;
using QuartzHaven.Scripting.Annotations;
using QuartzHaven.Services;

// Writes the language-server annotations of everything the game's scripts can reach: the engine, the services
// and the host, the same assemblies the host's Lua state is given.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: qh-lua-api FILE");
    return 2;
}
var file = Path.GetFullPath(args[0]);
var text = LuaAnnotations.Generate([typeof(Runtime).Assembly, typeof(ServiceRegistry).Assembly, typeof(XLuaManager).Assembly]);
Directory.CreateDirectory(Path.GetDirectoryName(file)!);
// A temporary file renamed into place: an editor reading the reference never sees half of it.
var temporary = file + ".tmp";
File.WriteAllText(temporary, text);
File.Move(temporary, file, overwrite: true);
Console.WriteLine("lua-api: " + file);
return 0;
