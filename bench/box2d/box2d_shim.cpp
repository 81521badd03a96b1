// A flat C interface to Box2D 2.4.1 for the physics bench: the bench's field of static boxes, sensors and bullet
// circles that meet boxes but not each other, stepped and read back from C#.
#include <box2d/box2d.h>
#include <vector>

namespace {

struct HitCounter : b2ContactListener {
    long long hits = 0;
    void BeginContact(b2Contact*) override { hits++; }
};

struct Field {
    b2World world{b2Vec2(0.0f, 0.0f)};
    HitCounter counter;
    std::vector<b2Body*> balls;
};

constexpr uint16 BallCategory = 0x0001, BoxCategory = 0x0002;

}  // namespace

extern "C" {

void* bounce_b2_create() {
    auto* f = new Field();
    f->world.SetContactListener(&f->counter);
    f->world.SetContinuousPhysics(true);
    return f;
}

void bounce_b2_destroy(void* field) { delete static_cast<Field*>(field); }

void bounce_b2_add_box(void* field, float x, float y, float w, float h, int sensor) {
    auto* f = static_cast<Field*>(field);
    b2BodyDef def;
    def.type = b2_staticBody;
    def.position.Set(x, y);
    b2Body* body = f->world.CreateBody(&def);
    b2PolygonShape box;
    box.SetAsBox(w * 0.5f, h * 0.5f);
    b2FixtureDef fd;
    fd.shape = &box;
    fd.density = 1.0f;
    fd.friction = 0.0f;
    fd.restitution = 1.0f;
    fd.restitutionThreshold = 0.0f;
    fd.isSensor = sensor != 0;
    fd.filter.categoryBits = BoxCategory;
    fd.filter.maskBits = BallCategory;
    body->CreateFixture(&fd);
}

int bounce_b2_add_ball(void* field, float x, float y, float vx, float vy, float radius, float mass) {
    auto* f = static_cast<Field*>(field);
    b2BodyDef def;
    def.type = b2_dynamicBody;
    def.position.Set(x, y);
    def.bullet = true;
    def.linearDamping = 0.0f;
    def.angularDamping = 0.0f;
    def.linearVelocity.Set(vx, vy);
    b2Body* body = f->world.CreateBody(&def);
    b2CircleShape circle;
    circle.m_radius = radius;
    b2FixtureDef fd;
    fd.shape = &circle;
    fd.density = mass / (b2_pi * radius * radius);
    fd.friction = 0.0f;
    fd.restitution = 1.0f;
    fd.restitutionThreshold = 0.0f;
    fd.filter.categoryBits = BallCategory;
    fd.filter.maskBits = BoxCategory;
    body->CreateFixture(&fd);
    f->balls.push_back(body);
    return static_cast<int>(f->balls.size()) - 1;
}

void bounce_b2_step(void* field, float dt, int velocityIterations, int positionIterations) {
    static_cast<Field*>(field)->world.Step(dt, velocityIterations, positionIterations);
}

// Writes x, y, vx, vy of ball i.
void bounce_b2_ball(void* field, int i, float* out) {
    b2Body* b = static_cast<Field*>(field)->balls[static_cast<size_t>(i)];
    const b2Vec2& p = b->GetPosition();
    const b2Vec2& v = b->GetLinearVelocity();
    out[0] = p.x; out[1] = p.y; out[2] = v.x; out[3] = v.y;
}

long long bounce_b2_hits(void* field) { return static_cast<Field*>(field)->counter.hits; }

}
