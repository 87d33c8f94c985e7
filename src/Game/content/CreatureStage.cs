namespace BerryBrute.Game.Content;

using BerryBrute.Engine;

/// <summary>The look and pace of one growth stage of the creature's template.</summary>
/// <param name="Name">Name of the stage's body object.</param>
/// <param name="Feed">Feed at which the creature reaches the stage.</param>
/// <param name="Scale">Size of the body against the first stage's.</param>
/// <param name="Skin">Colour of the body, head and limbs.</param>
/// <param name="Belly">Colour of the belly and the fists.</param>
/// <param name="Horns">Whether the head carries horns.</param>
/// <param name="Spikes">Whether back and shoulders carry spikes.</param>
/// <param name="Pace">Seconds of one stride.</param>
/// <param name="PunchLength">Seconds of one punch.</param>
public sealed record CreatureStage(string Name, float Feed, float Scale, Color Skin, Color Belly, bool Horns, bool Spikes, float Pace, float PunchLength);
