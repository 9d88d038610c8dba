/*
 * Checks how a KXObject wrapped in Immutable travels, using the real Orleans serializer and copier
 * from one shared service provider. Serializing must yield a new object with the same JSON text,
 * while copying within a silo must return the same reference, so a sender must not change an
 * object after handing it over.
 */
using Ludo.Protocol.Messages;

using Microsoft.Extensions.DependencyInjection;

using Orleans.Concurrency;
using Orleans.Serialization;

namespace Ludo.Cluster.Tests.Links;

/// <summary>A parameter object crosses silos as its JSON text, and within a silo it is handed on as it is, never copied.</summary>
public sealed class KXObjectSurrogateTests
{
    private static readonly ServiceProvider Services = new ServiceCollection().AddSerializer().BuildServiceProvider();

    [Fact]
    public void A_parameter_object_arrives_on_another_silo_with_every_member_as_sent()
    {
        var param = Param();
        var serializer = Services.GetRequiredService<Serializer>();

        var arrived = serializer.Deserialize<Immutable<KXObject>>(serializer.SerializeToArray(new Immutable<KXObject>(param)));

        Assert.NotSame(param, arrived.Value);
        Assert.Equal(param.ToString(), arrived.Value.ToString());
    }

    [Fact]
    public void Within_a_silo_the_same_object_is_handed_on()
    {
        var param = Param();
        var copier = Services.GetRequiredService<DeepCopier>();

        Assert.Same(param, copier.Copy(new Immutable<KXObject>(param)).Value);
    }

    /// <summary>
    /// Mixes non-ASCII text, embedded quotes, a long, a bool, a nested object and an array, so that
    /// a loss in escaping or nesting shows up when the texts are compared.
    /// </summary>
    private static KXObject Param()
    {
        var param = new KXObject();
        param.PutUtfString("message", "आपकी बारी \"now\"");
        param.PutLong("amount", 1_250_50);
        param.PutBool("bot", false);
        var seat = new KXObject();
        seat.PutInt("seat", 2);
        param.PutKXObject("seat", seat);
        var rolls = new KXArray();
        rolls.Add(6);
        rolls.Add(1);
        param.PutKXArray("rolls", rolls);
        return param;
    }
}
