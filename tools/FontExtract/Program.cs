// Extracts one face of a TrueType collection into a standalone font file, plus its licence text.
// Usage: FontExtract [collection.ttc] [face] [output.ttf]
// Defaults: Debian's fonts-wqy-microhei collection, face 0, assets/fonts/wqy-microhei.ttf.
using System.Text;
using Trakora.Engine.Rendering.Text;

string input = args.Length > 0 ? args[0] : "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
int face = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
string output = args.Length > 2 ? args[2] : Path.Combine(ContentTools.RepoFolder.Find(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory(), "assets", "fonts", "wqy-microhei.ttf");

if (!File.Exists(input))
{
    Console.Error.WriteLine($"{input} not found (apt-get install -y fonts-wqy-microhei).");
    return 1;
}
byte[] source = File.ReadAllBytes(input);
byte[] single = SfntFile.ExtractFace(source, face);
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
File.WriteAllBytes(output, single);
Console.WriteLine($"{input}: {SfntFile.FaceCount(source)} faces; face {face} -> {output} " +
                  $"({single.Length} bytes, {SfntFile.GlyphCount(single)} glyphs, tables {string.Join(' ', SfntFile.TableTags(single))})");

// Licence: the Debian package's copyright notice and the Apache-2.0 text the font is offered under.
const string copyright = "/usr/share/doc/fonts-wqy-microhei/copyright";
const string apache = "/usr/share/common-licenses/Apache-2.0";
if (Path.GetFileName(output) == "wqy-microhei.ttf" && File.Exists(copyright) && File.Exists(apache))
{
    var text = new StringBuilder();
    text.Append("WenQuanYi Micro Hei (face 0 of wqy-microhei.ttc, extracted unchanged into a single-face file)\n");
    text.Append("Used under the Apache License, Version 2.0 (the font is offered under Apache-2.0 or GPL-3+ with font exception).\n\n");
    text.Append("From the Debian package fonts-wqy-microhei, ").Append(copyright).Append(":\n\n");
    foreach (var line in File.ReadAllLines(copyright))
    {
        if (line.StartsWith("Files: debian/", StringComparison.Ordinal)) break; // packaging notices end the font's part
        text.Append(line).Append('\n');
    }
    text.Append("\n---------------------------------------------------------------------------\n\n");
    text.Append(File.ReadAllText(apache).ReplaceLineEndings("\n"));
    string licence = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output))!, "LICENSE-wqy-microhei.txt");
    File.WriteAllText(licence, text.ToString(), new UTF8Encoding(false));
    Console.WriteLine($"licence -> {licence}");
}
return 0;
