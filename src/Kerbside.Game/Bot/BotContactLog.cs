using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Bot;

/// <summary>On the driven car: notes every tagged obstacle it touches, so a run can say what it hit.</summary>
public sealed class BotContactLog : Behaviour
{
    private readonly List<string> _contacts = new();

    public IReadOnlyList<string> Contacts => _contacts;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var o = collision.Object;
        if (LevelTags.IsObstacle(o.Tag))
        {
            _contacts.Add($"{o.Tag} {o.Name}");
        }
    }
}
