using Kerbside.Engine.Core;

namespace Kerbside.Engine.Scenes;

/// <summary>A scene the game can load: its build index, name and the code that builds its content.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Runtime> Build);
