using Protocol.Traits;
using Utils;
using Utils.Models.Responses;

namespace Protocol.Tests.Traits;

public class BirdTraitsTests
{
    /// <summary>Each kind has a member of its own, and travels in the room under the key named after it.</summary>
    [Fact]
    public void Every_kind_has_its_own_member_and_room_key()
    {
        var kinds = Enum.GetValues<TraitType>();
        var attributes = BirdTraits.Build(k => new AttributeModel { Display = k.ToString() });

        Assert.All(kinds, kind => Assert.Equal(kind.ToString(), BirdTraits.Get(attributes, kind)?.Display));
        Assert.Equal(["Accessory", "Background", "Beak", "Body", "Eyes", "Head", "Wings", "Mutation", "Cloak"], kinds.Select(BirdTraits.PropertyKey));
    }

    [Fact]
    public void A_bird_without_a_trait_or_without_traits_has_none_of_it()
    {
        var noCloak = BirdTraits.Build(k => k == TraitType.Cloak ? null : new AttributeModel { Display = "x" });

        Assert.Null(noCloak.Cloak);
        Assert.Null(BirdTraits.Get(noCloak, TraitType.Cloak));
        Assert.Null(BirdTraits.Get(null, TraitType.Body));
        Assert.Null(BirdTraits.Get(noCloak, (TraitType)99));
        Assert.Throws<ArgumentOutOfRangeException>(() => BirdTraits.PropertyKey((TraitType)99));
    }
}
