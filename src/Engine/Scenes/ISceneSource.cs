namespace BerryBrute.Engine;

/// <summary>Where scenes come from: the build list and the contents of each scene.</summary>
public interface ISceneSource
{
    /// <summary>Number of scenes in the build list.</summary>
    int BuildCount { get; }

    /// <summary>Name of the scene at a build index.</summary>
    string SceneNameAt(int buildIndex);

    /// <summary>Build index of a named scene, -1 when the scene is not in the build list, or
    /// null when no scene has that name.</summary>
    int? BuildIndexOf(string sceneName);

    /// <summary>Builds the scene's root objects, detached and with their values set. Throws
    /// <see cref="SceneLoadException"/> for bad data; then nothing of the scene exists.</summary>
    IReadOnlyList<SceneObject> Build(string sceneName);
}

/// <summary>A scene could not be loaded; the message names the file, object and field. It is
/// one line: a line break or other control character in it (from a text of the level file, say)
/// is written as its escape, "\n".</summary>
public sealed class SceneLoadException(string message, Exception? inner = null) : Exception(OneLine(message), inner)
{
    static string OneLine(string message)
    {
        int i = 0;
        while (i < message.Length && !char.IsControl(message[i])) i++;
        if (i == message.Length) return message;
        var line = new System.Text.StringBuilder(message.Length + 8).Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (!char.IsControl(c)) line.Append(c);
            else line.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
        }
        return line.ToString();
    }
}
