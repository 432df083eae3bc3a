/*
 * Turns the command line into one run of the program and its exit code. The first statements do
 * the process-wide work that must come before any command: number formats, the tie to the
 * launcher, the hand-off to the cluster follower and the sweep of leftovers. The middle builds the
 * command tree, where each action is a lambda that reads its options from the parse result and
 * passes them to the class doing the work. Nothing in the tree runs until the end, where a line
 * with parse errors goes to the usage text and any other is invoked.
 */
using System.CommandLine;
using System.Globalization;
using Quirelle.App;
using Quirelle.App.Catalogue;
using Quirelle.App.Export;
using Quirelle.App.Scripts;
using Quirelle.App.Window;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Recording;

// Covers threads started later; the next statement sets the thread already running. Both come
// before parsing, since numbers are read in the current culture: under a German one "2.5" would be
// read as 25.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// Comes before the sweep and every command, so a program whose launcher died leaves without
// touching a file. Arm also returns true when no launcher set its variable, so a direct start
// passes.
if (!LauncherWatch.Arm())
{
    Console.Error.WriteLine("error: the launcher has gone; not starting");
    // 1 stands for a run that failed; 2 is kept for a command line that does not parse.
    return 1;
}
// A process here that follows a segment running on a cluster: no command line of the user's.
if (args is [Quirelle.App.Export.Cluster.SlurmTaskFollower.Command, .. var followed]) return Quirelle.App.Export.Cluster.SlurmTaskFollower.Run(followed);
// What an export killed outright (SIGKILL, a crash) left beside its output goes now.
try { RecordingFiles.SweepAbandoned(DataPaths.DataDir); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

// Nullable, so that leaving the option out (null, no limit passed) stays distinct from giving 0.
var frames = new Option<int?>("--frames") { Description = "Close the window after this many frames (checks and demos)" };
// Validators run while the line is parsed, so a bad value ends in the usage text with code 2 and
// the window never opens.
frames.Validators.Add(r =>
{
    // The pattern does not match null, so an omitted option passes, as does 0; -1 is refused.
    if (r.GetValueOrDefault<int?>() is < 0) r.AddError("--frames must be a count of frames, 0 or more");
});
var root = new RootCommand("Quirelle: photos, texts and a song become a short animated music video.") { frames };
// The root's own action runs when no subcommand is named, so a bare "quirelle" opens the window.
root.SetAction(r => WindowMode.Run(r.GetValue(frames)));

var fps = new Option<double>("--fps") { Description = "Fixed steps per second of engine time", DefaultValueFactory = _ => 60 };
fps.Validators.Add(r =>
{
    // Written as a negated range so that NaN is refused too: it fails both comparisons. 10000
    // passes; 0 and 10001 do not.
    if (r.GetValueOrDefault<double>() is not (> 0 and <= 10000)) r.AddError("--fps must be a number of frames per second above 0");
});
var hostKind = new Option<string>("--host") { Description = "Put the desktop host behind the script's host: its automatic answers (desktop), or its own screens as in the window (screens)" };
hostKind.AcceptOnlyFromAmong("desktop", "screens");
var file = new Argument<string>("FILE") { Description = "The scenario script" };
var script = new Command("script", "Run a scenario script on the fixed-step clock and print one line per event") { fps, hostKind, file };
// One option becomes two flags: "desktop" gives true and false, "screens" gives false and true,
// and leaving it out gives false for both. FILE cannot be null here, because a missing argument is
// a parse error and the action is not reached.
script.SetAction(r => ScriptRunner.RunFile(r.GetValue(file)!, r.GetValue(fps), r.GetValue(hostKind) == "desktop", Console.Out, r.GetValue(hostKind) == "screens"));
root.Subcommands.Add(script);

var demo = new Option<bool>("--demo") { Description = "Use the demo content (photos and song) for whatever is not given" };
// Several values may follow one --photos, as in "--photos a.jpg b.jpg".
var photos = new Option<string[]>("--photos") { Description = "Photo files or folders of photos, in order", AllowMultipleArgumentsPerToken = true };
var song = new Option<string?>("--song") { Description = "The song (MP3, WAV or Ogg Vorbis)" };
// Takes one value each time it is given, unlike --photos: in "--text a b" the b belongs to nothing
// and is a parse error.
var texts = new Option<string[]>("--text") { Description = "A text to show (repeat for several; one per photo, in turn)" };
var seconds = new Option<double?>("--seconds") { Description = "Length of the video (default and most: the song's length)" };
var output = new Option<string?>("--out") { Description = "The MP4 file to write (an existing file is never replaced)" };
var flavour = new Option<string>("--flavour") { Description = "The host flavour: standard or vexa", DefaultValueFactory = _ => "standard" };
flavour.AcceptOnlyFromAmong("standard", "vexa");
var makeTheme = new Option<string?>("--theme") { Description = "A catalogue theme's template name, or a built-in Vexa theme's name (default: the demo theme)" };
var start = new Option<double>("--start") { Description = "Where the song's cut starts, in seconds", DefaultValueFactory = _ => 0 };
var stop = new Option<double>("--stop") { Description = "Where the song's cut stops, in seconds (-1: the whole song)", DefaultValueFactory = _ => -1 };
// No default value: null is passed on when the option is absent, which leaves the choice to the
// theme.
var recorderKind = new Option<string?>("--recorder") { Description = "screen or capture (default: what the theme uses)" };
recorderKind.AcceptOnlyFromAmong("screen", "capture");
var listThemes = new Option<bool>("--list-themes") { Description = "Print the theme names of the flavour, one a line, and end" };
var jobs = new Option<int?>("--jobs") { Description = "Segments of the video made at the same time (default: what the machine's cores serve best; 1: a single pass)" };
// A segment process of a split export: the exporting process passes these; nobody types them.
var segment = new Option<string?>("--segment") { Hidden = true };
var segmentFile = new Option<string[]>("--segment-file") { Hidden = true }; // one a group, in order
var decodedSong = new Option<string?>("--decoded-song") { Hidden = true };
var decodedPhotos = new Option<string?>("--decoded-photos") { Hidden = true };
var filter = new Option<string?>("--filter") { Description = "The Vexa card's photo look: warm, cool, mono, rose or original (default)" };
var overlay = new Option<string?>("--overlay") { Description = "The Vexa card's overlay: none (default), hearts, sparkles or frame" };
// The window's export: the text record its editor holds (or the theme's own texts, kept), and a progress line each hundredth.
var textRecord = new Option<string?>("--text-record") { Hidden = true };
var keepTexts = new Option<bool>("--keep-texts") { Hidden = true };
var progressLines = new Option<bool>("--progress-lines") { Hidden = true };
var cluster = new Option<string?>("--cluster") { Description = "Make the segments on a cluster: slurm (with --shared-dir, and --partition)" };
cluster.AcceptOnlyFromAmong("slurm");
// The environment variables named in the descriptions are not read here; an absent value goes on
// as null.
var partition = new Option<string?>("--partition") { Description = "The cluster's partition for the segments (default: $QUIRELLE_SLURM_PARTITION, else the cluster's own)" };
var sharedDir = new Option<string?>("--shared-dir") { Description = "A folder every node of the cluster sees at the same path (default: $QUIRELLE_SHARED_DIR)" };
// An option is recognised only if it is in this list. A new one must be added here, to the
// MakeOptions call below and, unless hidden, to the usage text.
var make = new Command("make", "Export a video to an MP4 file") { demo, photos, song, texts, seconds, output, flavour, makeTheme, start, stop, recorderKind, listThemes, jobs, cluster, partition, sharedDir, segment, segmentFile, decodedSong, decodedPhotos, filter, overlay, textRecord, keepTexts, progressLines };
// --list-themes is tested first and uses only the flavour. MakeOptions takes its values by
// position, so swapping neighbours of one type, such as start and stop, would still compile. A
// given --text-record wins over --keep-texts, and with neither the value is null. The cluster
// options exist only when --cluster is given; without it the partition and shared folder are not
// passed on.
make.SetAction(r => r.GetValue(listThemes)
    ? MakeCommand.ListThemes(r.GetValue(flavour)!)
    : MakeCommand.Run(new MakeOptions(r.GetValue(demo), r.GetValue(photos) ?? [], r.GetValue(song), r.GetValue(texts) ?? [], r.GetValue(output), r.GetValue(seconds),
        r.GetValue(flavour)!, r.GetValue(makeTheme), r.GetValue(start), r.GetValue(stop), r.GetValue(recorderKind), r.GetValue(jobs), r.GetValue(segment), r.GetValue(segmentFile) ?? [], r.GetValue(decodedSong), r.GetValue(decodedPhotos),
        r.GetValue(filter), r.GetValue(overlay), r.GetValue(textRecord) ?? (r.GetValue(keepTexts) ? "" : null), r.GetValue(progressLines),
        r.GetValue(cluster) is { } kind ? new Quirelle.App.Export.Cluster.ClusterOptions(kind, r.GetValue(partition), r.GetValue(sharedDir)) : null)));
root.Subcommands.Add(make);

var batchFile = new Argument<string>("JOBS") { Description = "The batch file (JSON): {\"videos\": [{\"out\", \"photos\", \"song\", \"texts\", \"theme\", \"flavour\", \"start\", \"stop\", \"seconds\"}, ...]}" };
var atOnce = new Option<int?>("--at-once") { Description = "Videos made at the same time (default: a quarter of the cores; on a cluster 8)" };
// An object apart from make's --jobs: names need to be unique only within one command, and the
// defaults differ.
var batchJobs = new Option<int?>("--jobs") { Description = "Segments of each video made at the same time (default: the cores shared among the videos; on a cluster 16)" };
var batchCluster = new Option<string?>("--cluster") { Description = "Make the videos' segments on a cluster: slurm" };
batchCluster.AcceptOnlyFromAmong("slurm");
// Reuses the text of make's option, so that one must be created earlier.
var batchPartition = new Option<string?>("--partition") { Description = partition.Description };
var batchShared = new Option<string?>("--shared-dir") { Description = sharedDir.Description };
var batch = new Command("batch", "Make every video of a batch file, a summary line each") { batchFile, atOnce, batchJobs, batchCluster, batchPartition, batchShared };
batch.SetAction(r => Quirelle.App.Batch.BatchCommand.Run(r.GetValue(batchFile)!, r.GetValue(atOnce), r.GetValue(batchJobs),
    r.GetValue(batchCluster) is { } kind ? new Quirelle.App.Export.Cluster.ClusterOptions(kind, r.GetValue(batchPartition), r.GetValue(batchShared)) : null));
root.Subcommands.Add(batch);

var catalogueOut = new Option<string?>("--out") { Description = "The folder to build into (default: content/catalogue)" };
var catalogue = new Command("catalogue", "Build the theme catalogue from content/themes and print its folder") { catalogueOut };
catalogue.SetAction(r => CatalogueCommand.Run(r.GetValue(catalogueOut)));
root.Subcommands.Add(catalogue);

var theme = new Argument<string>("THEME") { Description = "A theme of content/themes (its name) or a theme source folder" };
var previewSeconds = new Option<double>("--seconds") { Description = "How long to play it", DefaultValueFactory = _ => 5 };
var previewSong = new Option<string?>("--song") { Description = "The song (default: the demo song)" };
var shot = new Option<string?>("--shot") { Description = "Write a PNG of the last frame (needs a display)" };
var preview = new Command("preview", "Play one theme with a song on the fixed-step clock, as the editor shows it") { theme, previewSeconds, previewSong, shot };
preview.SetAction(r => Quirelle.App.Preview.PreviewCommand.Run(r.GetValue(theme)!, r.GetValue(previewSong), r.GetValue(previewSeconds), r.GetValue(shot)));
root.Subcommands.Add(preview);

// Runs the validators and collects errors, but starts no action.
var parsed = root.Parse(args);
// A command line that does not parse is a usage error, told apart from a failed run.
return parsed.Errors.Count > 0 ? Usage(parsed) : parsed.Invoke();

static int Usage(ParseResult parsed)
{
    // Plain goes first because its pattern must match the parser's whole message. For --song
    // without a value the user reads "--song needs a value: give --song VALUE, or --song "" for an
    // empty one"; a message in other words passes unchanged.
    foreach (var e in parsed.Errors) Console.Error.WriteLine($"error: {Printable.OneLine(Plain(e.Message))}");
    // Kept by hand, not built from the options, and leaves the hidden ones out. It goes to
    // standard error, so standard output carries only a command's own results.
    Console.Error.WriteLine("usage: quirelle [--frames N] | quirelle script [--fps N] [--host desktop|screens] FILE | quirelle make [--demo] [--photos P...] [--song FILE] [--text T]... [--seconds S] [--out FILE] [--flavour standard|vexa] [--theme NAME] [--start S] [--stop S] [--recorder screen|capture] [--filter LOOK] [--overlay LOOK] [--jobs N] [--cluster slurm [--partition P] [--shared-dir DIR]] [--list-themes] | quirelle batch JOBS.json [--at-once N] [--jobs N] [--cluster slurm [--partition P] [--shared-dir DIR]] | quirelle catalogue [--out DIR] | quirelle preview THEME [--seconds S] [--song FILE] [--shot FILE]");
    return 2;
}

// The parser's words for an option given without its value, said as what to type instead.
static string Plain(string message) =>
    System.Text.RegularExpressions.Regex.Match(message, @"^Required argument missing for option: '(?<o>[^']+)'\.$") is { Success: true } m
        ? $"{m.Groups["o"].Value} needs a value: give {m.Groups["o"].Value} VALUE, or {m.Groups["o"].Value} \"\" for an empty one"
        : message;
