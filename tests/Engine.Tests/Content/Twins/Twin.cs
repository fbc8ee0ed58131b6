/*
 * Gives two empty components one simple name in separate namespaces.
 */
namespace Quarry.Engine.Tests.Content.TwinsA
{
    public sealed class Twin : Component
    {
    }
}

namespace Quarry.Engine.Tests.Content.TwinsB
{
    public sealed class Twin : Component
    {
    }
}
