/*
 * Checks that birds instantiated from one template take over its designer values and share its
 * bullet template, yet each have parts of their own. Two copies are made, then one is changed to
 * see that the other stays as it was.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Match;
using Gameplay;

namespace Game.Tests.Match;

public class BirdPartsTests
{
    [Fact]
    public void Every_copy_of_the_bird_gets_its_own_parts_bound_to_it_with_the_templates_designer_values()
    {
        using var app = new App(new AppOptions { Seed = 1 });
        using (app.Enter())
        {
            var template = MatchScene.Build(app, WorldBounds.Default).BirdTemplate.GetComponent<PlayerMove>()!;
            // Set before copying, so the copies can only have got 1.5 from the template.
            template.ShootTimeout = 1.5f;
            var first = GameObject.Instantiate(template);
            var second = GameObject.Instantiate(template);

            Assert.Equal(1.5f, first.ShootTimeout);
            Assert.Equal(template.MaxSpeed, first.MaxSpeed);
            Assert.Same(template.BulletTemplate, first.BulletTemplate);
            Assert.NotSame(first.Weapon, second.Weapon);
            Assert.NotSame(first.HealthState, template.HealthState);
            Assert.NotSame(first.Replica, second.Replica);

            first.ShootTimeout = 0f;
            first.Flight.Place(new Vector3(3, 2, 0), Quaternion.Identity);

            Assert.Equal(1.5f, second.ShootTimeout);
            Assert.Equal(new Vector2(3, 2), first.Position);
            Assert.Equal(Vector2.Zero, second.Position);
        }
    }
}
