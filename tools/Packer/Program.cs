/*
 * Declares the command line, turns the parsed values into a PackOptions and hands it to
 * PackCommand.Run, whose return value becomes the process exit code.
 */
using System.CommandLine;
using QuartzHaven.Packer;

var source = new Argument<string>("SOURCE") { Description = "the content folder: each top-level folder is a bundle unless bundles.json says otherwise" };
var appVersion = new Option<string>("--app-version") { Description = "the application version, such as 6.0.181", Required = true, HelpName = "V" };
var resVersion = new Option<string>("--res-version") { Description = "the resource version, such as 1.2.40", Required = true, HelpName = "V" };
var package = new Option<string?>("--package") { Description = "write an application package: DIR/assetbundles/ is the first content set", HelpName = "DIR" };
var publish = new Option<string?>("--publish") { Description = "add this resource version to a content-server tree in DIR", HelpName = "DIR" };
var command = new RootCommand("Packs a content folder into bundles, a manifest, a path map, a catalogue and version files")
{
    source, appVersion, resVersion, package, publish,
};
// Runs only when parsing succeeds, so the required values are present here; an absent --package or
// --publish arrives as null, which PackCommand takes as not asked for.
command.SetAction(parse => PackCommand.Run(
    new PackOptions(parse.GetValue(source)!, parse.GetValue(appVersion)!, parse.GetValue(resVersion)!, parse.GetValue(package), parse.GetValue(publish)),
    Console.Out, Console.Error));
return command.Parse(args).Invoke();
