/*
 * Selects whether Rigidbody2D.Integrate applies gravity and velocity, velocity alone, or nothing.
 */
namespace Engine.Physics2D;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
