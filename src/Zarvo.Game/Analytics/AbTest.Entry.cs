namespace Zarvo.Game.Analytics;

public sealed partial class AbTest
{
    /// <summary>One authored test group.</summary>
    [Serializable]
    public sealed class Entry
    {
        /// <summary>The group takes part in the split.</summary>
        public bool active;

        /// <summary>The group's name, used in the version string.</summary>
        public string name = "";

        /// <summary>The group's weight; its share is this over the sum of the active weights.</summary>
        public int count = 100;
    }
}
