namespace BerryBrute.Game.Player;

public sealed partial class PlayerModels
{
    /// <summary>One growth stage of the creature.</summary>
    [Serializable]
    public sealed class Model
    {
        /// <summary>Feed at which the creature reaches this stage.</summary>
        public float feed;
    }
}
