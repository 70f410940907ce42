using Protocol.Traits;
using Utils;
using Utils.Models.Responses;

namespace Protocol.Tests.Traits;

public class BirdTraitsTests
{
    /// <summary>Each kind travels in the room under the key named after it.</summary>
    [Theory]
    [InlineData(TraitType.Accessory, "Accessory")]
    [InlineData(TraitType.Background, "Background")]
    [InlineData(TraitType.Beak, "Beak")]
    [InlineData(TraitType.Body, "Body")]
    [InlineData(TraitType.Eyes, "Eyes")]
    [InlineData(TraitType.Head, "Head")]
    [InlineData(TraitType.Wings, "Wings")]
    [InlineData(TraitType.Mutation, "Mutation")]
    [InlineData(TraitType.Cloak, "Cloak")]
    public void Every_kind_has_its_own_member_and_room_key(TraitType kind, string key)
    {
        var attributes = BirdTraits.Build(k => new AttributeModel { Display = k.ToString() });

        Assert.Equal(kind.ToString(), BirdTraits.Get(attributes, kind)?.Display);
        Assert.Equal(key, BirdTraits.PropertyKey(kind));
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
