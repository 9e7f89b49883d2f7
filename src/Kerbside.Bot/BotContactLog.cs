using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Bot;

/// <summary>
/// On the driven car: notes every tagged obstacle it touches, with the time and where the car
/// was, so a run can say what it hit and where.
/// </summary>
public sealed class BotContactLog : Behaviour
{
    private readonly List<string> _contacts = new();

    public IReadOnlyList<string> Contacts => _contacts;

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.Object;
        if (LevelTags.IsObstacle(o.Tag))
        {
            var p = Transform.Position;
            _contacts.Add(FormattableString.Invariant($"{Clock.UnscaledTime:0.00} s: {o.Tag} \"{o.Name}\" at ({p.X:0.0}, {p.Z:0.0})"));
        }
    }
}
