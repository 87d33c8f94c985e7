namespace BerryBrute.App;

using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;

/// <summary>docs/templates.md: the templates, component fields, records and shared assets that
/// the game's level files may name, printed by --list-templates from the game's registry.</summary>
public static class TemplatesPage
{
    /// <summary>The command that rewrites the page, run from the repository's root.</summary>
    public const string RegenerateCommand = "dotnet run --project src/App -- --list-templates > docs/templates.md";

    const string Title = "Templates and fields";

    const string Intro = $"""
        Everything a level file of Berry Brute can name, as the game registers it: how the files use these
        names is in [levels.md](levels.md). This page is printed by the program; do not edit it by hand.
        After changing a template or a component, regenerate it from the repository's root:

            {RegenerateCommand}

        A test fails while the committed page differs from what the program prints.
        """;

    public static void Write(TextWriter writer) =>
        LevelReference.WriteMarkdown(GameContent.CreateRegistry(), writer, Title, Intro);
}
