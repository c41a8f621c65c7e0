using Lumberlight.Engine;

namespace Vetrik.Pool;

public sealed partial class MorvelPool
{
    /// <summary>One pool as the level designer lists it: the template, how many to make ahead, and an optional key.</summary>
    [Serializable]
    public sealed class PoolDescription
    {
        [SerializeField]
        private Poolable? template;

        [SerializeField]
        private int count;

        [SerializeField]
        private string? key;

        public PoolDescription(int count) => this.count = count;

        public PoolDescription(int count, Poolable? template, string? key = null)
            : this(count)
        {
            this.template = template;
            this.key = key;
        }

        public Poolable? Template => template;

        public int Count => count;

        public string? Key => key;
    }
}
