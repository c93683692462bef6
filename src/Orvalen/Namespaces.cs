// Anchors for the client's namespaces, so the global usings resolve while a folder is still empty.
namespace Orvalen.Models { internal static class NamespaceAnchor { } }
namespace Orvalen.Network { internal static class NamespaceAnchor { } }
namespace Orvalen.Shell { internal static class NamespaceAnchor { } }
namespace Orvalen.Engine { internal static class NamespaceAnchor { } }
